using Ringline.Engine.Audio;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// The quiet scribble of the drawn line: a loop that runs while a stroke is open, as loud (and a little higher) as
/// the line grows fast, silent while the finger rests.
/// </summary>
public sealed class StrokeScribble : Behaviour
{
    /// <summary>Line vertices a second at which the scribble is at full volume.</summary>
    public const float FullSpeed = 40f;

    public DrawLine draw = null!;

    private LoopHandle _loop;
    private int _lastCount;
    private float _level;
    private float _sent;

    protected override void OnFrame()
    {
        if (!draw.isLineStarted)
        {
            Stop();
            return;
        }
        int count = draw.Line.PositionCount;
        if (!_loop.IsValid)
        {
            _loop = Audio.StartLoop(SoundCue.Scribble, 0f);
            _lastCount = count;
            _level = _sent = 0f;
        }
        float dt = Time.UnscaledDeltaTime;
        int added = Math.Max(0, count - _lastCount);
        _lastCount = count;
        float target = dt > 0f ? Math.Clamp(added / dt / FullSpeed, 0f, 1f) : 0f;
        _level += (target - _level) * Math.Min(1f, dt * 20f);
        if (MathF.Abs(_level - _sent) < 0.04f && !(target == 0f && _sent > 0f && _level < 0.05f)) return;
        if (target == 0f && _level < 0.05f) _level = 0f;
        Audio.SetLoop(_loop, _level, 0.85f + 0.3f * _level, 0.05f);
        _sent = _level;
    }

    protected override void OnDestroyed() => Stop();

    private void Stop()
    {
        if (!_loop.IsValid) return;
        Audio.StopLoop(_loop, 0.08f);
        _loop = default;
    }
}
