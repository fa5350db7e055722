namespace Ringline.Hosting;

/// <summary>
/// Frame times and managed allocations of a run. Frames before <see cref="WarmUpFrames"/> (start-up, first
/// compilation, first-use caches) are counted but not measured. In a window each frame's time is also split into
/// the scene's tick, the submission of its drawing and the present (where software GL rasterises), and the
/// frames of each scene after it has settled are watched for hitches. Times go into fixed histograms
/// (<see cref="TimeHistogram"/>), so the statistics of a day-long run take no more memory than a minute's.
/// </summary>
internal sealed class FrameStatistics
{
    public const int WarmUpFrames = 30;

    private readonly TimeHistogram _times = new();
    private readonly TimeHistogram _settled = new();
    private readonly TimeHistogram _tick = new();
    private readonly TimeHistogram _submit = new();
    private readonly TimeHistogram _present = new();
    private long _allocatedTotal;
    private long _allocatedMax;
    private int _allocatingFrames;
    private double _sceneSeconds;
    private int _lastScene = -1;
    private long _drawCallsTotal, _trianglesTotal;
    private int _drawCallsMax, _trianglesMax, _drawnFrames;

    /// <summary>Every frame run, warm-up included.</summary>
    public int Frames { get; private set; }

    public int MeasuredFrames => _times.Count;

    /// <summary>Seconds into each scene before its frames count as settled (first builds and compilation done).</summary>
    public double SettleSeconds { get; set; } = 1.0;

    /// <summary>Scene loads seen; reloads are loads of the scene that was already there (the next round).</summary>
    public int SceneLoads { get; private set; }
    public int Reloads { get; private set; }
    public double ReloadMaxMilliseconds { get; private set; }
    public long ReloadMaxAllocatedBytes { get; private set; }

    /// <summary>Round reloads with a collection inside (the slow ones: the collection's pause is part of the load).</summary>
    public int ReloadsWithCollection { get; private set; }
    public double SwitchMaxMilliseconds { get; private set; }

    /// <summary>A scene was (re)built in this frame: its settling time starts again.</summary>
    public void SceneLoaded(int sceneIndex, double milliseconds, long allocatedBytes, int collections = 0)
    {
        SceneLoads++;
        _sceneSeconds = 0;
        bool first = SceneLoads == 1;
        bool reload = !first && sceneIndex == _lastScene;
        _lastScene = sceneIndex;
        if (first) return;
        if (!reload)
        {
            SwitchMaxMilliseconds = Math.Max(SwitchMaxMilliseconds, milliseconds);
            return;
        }
        Reloads++;
        if (collections > 0) ReloadsWithCollection++;
        ReloadMaxMilliseconds = Math.Max(ReloadMaxMilliseconds, milliseconds);
        ReloadMaxAllocatedBytes = Math.Max(ReloadMaxAllocatedBytes, allocatedBytes);
    }

    /// <summary>
    /// Adds one frame: its length, the bytes the game thread allocated during it and, where the game's clock does
    /// not follow the wall clock (headless), the game time it stood for.
    /// </summary>
    public void Record(double milliseconds, long allocatedBytes, double? gameSeconds = null)
    {
        Frames++;
        _sceneSeconds += gameSeconds ?? milliseconds / 1000.0;
        if (Frames <= WarmUpFrames) return;
        _times.Add(milliseconds);
        if (_sceneSeconds > SettleSeconds) _settled.Add(milliseconds);
        _allocatedTotal += allocatedBytes;
        if (allocatedBytes > 0) _allocatingFrames++;
        if (allocatedBytes > _allocatedMax) _allocatedMax = allocatedBytes;
    }

    /// <summary>Where the last recorded frame's time went (window runs).</summary>
    public void RecordSplit(double tickMs, double submitMs, double presentMs, int drawCalls, int triangles)
    {
        if (Frames <= WarmUpFrames) return;
        _tick.Add(tickMs);
        _submit.Add(submitMs);
        _present.Add(presentMs);
        _drawnFrames++;
        _drawCallsTotal += drawCalls;
        _trianglesTotal += triangles;
        _drawCallsMax = Math.Max(_drawCallsMax, drawCalls);
        _trianglesMax = Math.Max(_trianglesMax, triangles);
    }

    public double AllocatedBytesPerFrame => _times.Count == 0 ? 0 : (double)_allocatedTotal / _times.Count;
    public long AllocatedBytesMaxFrame => _allocatedMax;
    public int AllocatingFrames => _allocatingFrames;
    public bool HasSplit => _tick.Count > 0;
    public double DrawCallsPerFrame => _drawnFrames == 0 ? 0 : (double)_drawCallsTotal / _drawnFrames;
    public double TrianglesPerFrame => _drawnFrames == 0 ? 0 : (double)_trianglesTotal / _drawnFrames;
    public int DrawCallsMax => _drawCallsMax;
    public int TrianglesMax => _trianglesMax;

    /// <summary>The frame time below which the given share (0..1) of measured frames fall (within 1%).</summary>
    public double Percentile(double share) => _times.Percentile(share);

    public double TickPercentile(double share) => _tick.Percentile(share);
    public double SubmitPercentile(double share) => _submit.Percentile(share);
    public double PresentPercentile(double share) => _present.Percentile(share);

    /// <summary>The longest measured frame once its scene had settled (0 when none had).</summary>
    public double SettledMax => _settled.Max;

    /// <summary>Settled frames longer than <paramref name="factor"/> times the run's median.</summary>
    public int SettledFramesOver(double factor) => _settled.CountAbove(Percentile(0.5) * factor);

    public double Mean => _times.Mean;

    public double Max => _times.Max;
}
