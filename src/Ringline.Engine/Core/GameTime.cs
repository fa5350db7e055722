namespace Ringline.Engine.Core;

/// <summary>
/// The clock of the game thread. Scaled time (the global time scale applied) drives physics, frame ticks,
/// scheduled calls, routines and tweens; unscaled time is real time. Updated once per frame by the runtime.
/// </summary>
public sealed class GameTime
{
    private const int SmoothingFrames = 10;
    private readonly float[] _recent = new float[SmoothingFrames];
    private int _recentCount;
    private int _recentNext;
    private float _timeScale = 1f;
    private float _deltaTime;

    /// <summary>The physics step length in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds of this frame (the physics step length inside physics-step callbacks).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The scaled frame time averaged over the last few frames.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the game started.</summary>
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since the game started.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Frames ticked so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step callbacks and the physics world run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>The global time scale: 1 is normal speed, 0.2 is slow motion, 0 stops scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>True while the game is paused: real time goes on, scaled time and its smoothing stand still.</summary>
    public bool IsPaused { get; private set; }

    internal void Advance(float unscaledSeconds, bool paused = false)
    {
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds < 0f) unscaledSeconds = 0f;
        unscaledSeconds = MathF.Min(unscaledSeconds, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTimeAsDouble += unscaledSeconds;
        IsPaused = paused;
        if (paused)
        {
            _deltaTime = 0f;
            return;
        }
        _deltaTime = unscaledSeconds * _timeScale;
        TimeAsDouble += _deltaTime;

        _recent[_recentNext] = _deltaTime;
        _recentNext = (_recentNext + 1) % SmoothingFrames;
        if (_recentCount < SmoothingFrames) _recentCount++;
        float sum = 0f;
        for (int i = 0; i < _recentCount; i++) sum += _recent[i];
        SmoothDeltaTime = sum / _recentCount;
    }
}
