namespace Ringline.Hosting;

/// <summary>
/// Frame times and managed allocations of a run. Frames before <see cref="WarmUpFrames"/> (start-up, first
/// compilation, first-use caches) are counted but not measured.
/// </summary>
internal sealed class FrameStatistics
{
    public const int WarmUpFrames = 30;

    private double[] _times = new double[4096];
    private int _measured;
    private long _allocatedTotal;
    private long _allocatedMax;
    private int _allocatingFrames;

    /// <summary>Every frame run, warm-up included.</summary>
    public int Frames { get; private set; }

    public int MeasuredFrames => _measured;

    /// <summary>Adds one frame: its length and the bytes the game thread allocated during it.</summary>
    public void Record(double milliseconds, long allocatedBytes)
    {
        Frames++;
        if (Frames <= WarmUpFrames) return;
        if (_measured == _times.Length) Array.Resize(ref _times, _times.Length * 2);
        _times[_measured++] = milliseconds;
        _allocatedTotal += allocatedBytes;
        if (allocatedBytes > 0) _allocatingFrames++;
        if (allocatedBytes > _allocatedMax) _allocatedMax = allocatedBytes;
    }

    public double AllocatedBytesPerFrame => _measured == 0 ? 0 : (double)_allocatedTotal / _measured;
    public long AllocatedBytesMaxFrame => _allocatedMax;
    public int AllocatingFrames => _allocatingFrames;

    /// <summary>The frame time below which the given share (0..1) of measured frames fall.</summary>
    public double Percentile(double share)
    {
        if (_measured == 0) return 0;
        var sorted = _times.AsSpan(0, _measured).ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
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
}
