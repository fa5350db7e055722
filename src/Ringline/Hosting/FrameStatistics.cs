namespace Ringline.Hosting;

/// <summary>
/// Frame times and managed allocations of a run. Frames before <see cref="WarmUpFrames"/> (start-up, first
/// compilation, first-use caches) are counted but not measured. In a window each frame's time is also split into
/// the scene's tick, the submission of its drawing and the present (where software GL rasterises), and the
/// frames of each scene after it has settled are watched for hitches.
/// </summary>
internal sealed class FrameStatistics
{
    public const int WarmUpFrames = 30;

    private double[] _times = new double[4096];
    private double[] _tick = new double[4096];
    private double[] _submit = new double[4096];
    private double[] _present = new double[4096];
    private bool[] _settled = new bool[4096];
    private int _measured;
    private int _split;
    private long _allocatedTotal;
    private long _allocatedMax;
    private int _allocatingFrames;
    private double _sceneSeconds;
    private int _lastScene = -1;
    private long _drawCallsTotal, _trianglesTotal;
    private int _drawCallsMax, _trianglesMax, _drawnFrames;

    /// <summary>Every frame run, warm-up included.</summary>
    public int Frames { get; private set; }

    public int MeasuredFrames => _measured;

    /// <summary>Seconds into each scene before its frames count as settled (first builds and compilation done).</summary>
    public double SettleSeconds { get; set; } = 1.0;

    /// <summary>Scene loads seen; reloads are loads of the scene that was already there (the next round).</summary>
    public int SceneLoads { get; private set; }
    public int Reloads { get; private set; }
    public double ReloadMaxMilliseconds { get; private set; }
    public long ReloadMaxAllocatedBytes { get; private set; }
    public double SwitchMaxMilliseconds { get; private set; }

    /// <summary>A scene was (re)built in this frame: its settling time starts again.</summary>
    public void SceneLoaded(int sceneIndex, double milliseconds, long allocatedBytes)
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
        if (_measured == _times.Length)
        {
            Array.Resize(ref _times, _times.Length * 2);
            Array.Resize(ref _settled, _times.Length);
        }
        _settled[_measured] = _sceneSeconds > SettleSeconds;
        _times[_measured++] = milliseconds;
        _allocatedTotal += allocatedBytes;
        if (allocatedBytes > 0) _allocatingFrames++;
        if (allocatedBytes > _allocatedMax) _allocatedMax = allocatedBytes;
    }

    /// <summary>Where the last recorded frame's time went (window runs).</summary>
    public void RecordSplit(double tickMs, double submitMs, double presentMs, int drawCalls, int triangles)
    {
        if (Frames <= WarmUpFrames) return;
        if (_split == _tick.Length)
        {
            Array.Resize(ref _tick, _tick.Length * 2);
            Array.Resize(ref _submit, _tick.Length);
            Array.Resize(ref _present, _tick.Length);
        }
        _tick[_split] = tickMs;
        _submit[_split] = submitMs;
        _present[_split] = presentMs;
        _split++;
        _drawnFrames++;
        _drawCallsTotal += drawCalls;
        _trianglesTotal += triangles;
        _drawCallsMax = Math.Max(_drawCallsMax, drawCalls);
        _trianglesMax = Math.Max(_trianglesMax, triangles);
    }

    public double AllocatedBytesPerFrame => _measured == 0 ? 0 : (double)_allocatedTotal / _measured;
    public long AllocatedBytesMaxFrame => _allocatedMax;
    public int AllocatingFrames => _allocatingFrames;
    public bool HasSplit => _split > 0;
    public double DrawCallsPerFrame => _drawnFrames == 0 ? 0 : (double)_drawCallsTotal / _drawnFrames;
    public double TrianglesPerFrame => _drawnFrames == 0 ? 0 : (double)_trianglesTotal / _drawnFrames;
    public int DrawCallsMax => _drawCallsMax;
    public int TrianglesMax => _trianglesMax;

    /// <summary>The frame time below which the given share (0..1) of measured frames fall.</summary>
    public double Percentile(double share) => Percentile(_times, _measured, share);

    public double TickPercentile(double share) => Percentile(_tick, _split, share);
    public double SubmitPercentile(double share) => Percentile(_submit, _split, share);
    public double PresentPercentile(double share) => Percentile(_present, _split, share);

    /// <summary>The longest measured frame once its scene had settled (0 when none had).</summary>
    public double SettledMax
    {
        get
        {
            double max = 0;
            for (int i = 0; i < _measured; i++)
                if (_settled[i]) max = Math.Max(max, _times[i]);
            return max;
        }
    }

    /// <summary>Settled frames longer than <paramref name="factor"/> times the run's median.</summary>
    public int SettledFramesOver(double factor)
    {
        double limit = Percentile(0.5) * factor;
        int count = 0;
        for (int i = 0; i < _measured; i++)
            if (_settled[i] && _times[i] > limit) count++;
        return count;
    }

    public double Mean
    {
        get
        {
            if (_measured == 0) return 0;
            double sum = 0;
            for (int i = 0; i < _measured; i++) sum += _times[i];
            return sum / _measured;
        }
    }

    public double Max
    {
        get
        {
            double max = 0;
            for (int i = 0; i < _measured; i++) max = Math.Max(max, _times[i]);
            return max;
        }
    }

    private static double Percentile(double[] values, int count, double share)
    {
        if (count == 0) return 0;
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
