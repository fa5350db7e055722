using Ringline.Engine.Audio;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// The crowd around the ring: a murmur all through the round that swells while the fighters trade blows and
/// stays up a few seconds after a fighter goes down (the roar itself is played with the knock-out).
/// </summary>
public sealed class CrowdNoise : Behaviour
{
    public float calmVolume = 0.35f;
    public float exchangeVolume = 0.6f;
    public float knockOutVolume = 0.9f;

    /// <summary>Seconds (real time) the crowd stays up after the round ends.</summary>
    public float knockOutSeconds = 4f;

    private LoopHandle _bed;
    private float _sent = -1f;
    private float _endedAt = -1f;

    protected override void OnFirstFrame()
    {
        _bed = Audio.StartLoop(SoundCue.CrowdBed, calmVolume);
        _sent = calmVolume;
    }

    protected override void OnFrame()
    {
        var match = gameManager.Instance;
        if (match == null || !_bed.IsValid) return;
        float target = calmVolume;
        if (match.EndGame)
        {
            if (_endedAt < 0f) _endedAt = Time.UnscaledTime;
            if (Time.UnscaledTime - _endedAt < knockOutSeconds) target = knockOutVolume;
        }
        else if (match.fightDown)
        {
            target = exchangeVolume;
        }
        if (target == _sent) return;
        // Up quickly, down slowly, as a crowd does.
        Audio.SetLoop(_bed, target, 1f, target > _sent ? 0.4f : 2f);
        _sent = target;
    }

    protected override void OnDestroyed() => Audio.StopLoop(_bed, 0.4f);
}
