namespace Ringline.Hosting;

/// <summary>
/// Frame times and managed allocations of a run. Frames before <see cref="WarmUpFrames"/> (start-up, first
/// compilation, first-use caches) are counted but not measured. Frame times go into a fixed histogram, so a run
/// of any length (a day of headless play is five million frames) keeps the same few kilobytes.
/// </summary>
internal sealed class FrameStatistics
{
    public const int WarmUpFrames = 30;

    // Microseconds below this each have a bucket of their own; above it every power of two is split into
    // SubBuckets equal parts, which keeps a percentile within 1% of the true frame time.
    private const int ExactMicroseconds = 256;
    private const int SubBucketBits = 7;
    private const int SubBuckets = 1 << SubBucketBits;
    private const int LowestSplitExponent = 8; // 2^8 = ExactMicroseconds
    private const int HighestExponent = 46; // 2^46 µs is over two years: nothing a frame can take
    private const int BucketCount = ExactMicroseconds + (HighestExponent - LowestSplitExponent + 1) * SubBuckets;

    private readonly int[] _counts = new int[BucketCount];
    // The longest time seen in each bucket: a percentile reports a time that a frame really took.
    private readonly double[] _longest = new double[BucketCount];
    private int _measured;
    private double _sum;
    private double _max;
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
        if (!(milliseconds >= 0)) milliseconds = 0;
        int bucket = BucketOf(milliseconds);
        _counts[bucket]++;
        if (milliseconds > _longest[bucket]) _longest[bucket] = milliseconds;
        _measured++;
        _sum += milliseconds;
        if (milliseconds > _max) _max = milliseconds;
        _allocatedTotal += allocatedBytes;
        if (allocatedBytes > 0) _allocatingFrames++;
        if (allocatedBytes > _allocatedMax) _allocatedMax = allocatedBytes;
    }

    public double AllocatedBytesPerFrame => _measured == 0 ? 0 : (double)_allocatedTotal / _measured;
    public long AllocatedBytesMaxFrame => _allocatedMax;
    public int AllocatingFrames => _allocatingFrames;

    /// <summary>The frame time below which the given share (0..1) of measured frames fall (within 1%).</summary>
    public double Percentile(double share)
    {
        if (_measured == 0) return 0;
        long rank = (long)Math.Clamp(Math.Ceiling(share * _measured), 1, _measured);
        long seen = 0;
        for (int i = 0; i < BucketCount; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return _longest[i];
        }
        return _max;
    }

    public double Mean => _measured == 0 ? 0 : _sum / _measured;

    public double Max => _max;

    private static int BucketOf(double milliseconds)
    {
        double micro = Math.Min(milliseconds * 1000.0, Math.ScaleB(1.0, HighestExponent + 1) - 1);
        long us = (long)micro;
        if (us < ExactMicroseconds) return (int)us;
        int exponent = 63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)us);
        int sub = (int)(us >> (exponent - SubBucketBits)) & (SubBuckets - 1);
        return ExactMicroseconds + (exponent - LowestSplitExponent) * SubBuckets + sub;
    }
}
