namespace Ringline.Hosting;

/// <summary>
/// Frame times in a fixed set of buckets, so a run of any length (a day of headless play is five million frames)
/// keeps the same few kilobytes: each microsecond below 256 has a bucket of its own, and above that every power of
/// two is split into 128 equal parts, which keeps a percentile within 1% of the true time. A percentile reports the
/// longest time seen in its bucket, a time that a frame really took.
/// </summary>
internal sealed class TimeHistogram
{
    private const int ExactMicroseconds = 256;
    private const int SubBucketBits = 7;
    private const int SubBuckets = 1 << SubBucketBits;
    private const int LowestSplitExponent = 8; // 2^8 = ExactMicroseconds
    private const int HighestExponent = 46; // 2^46 µs is over two years: nothing a frame can take
    private const int BucketCount = ExactMicroseconds + (HighestExponent - LowestSplitExponent + 1) * SubBuckets;

    private readonly int[] _counts = new int[BucketCount];
    private readonly double[] _longest = new double[BucketCount];
    private double _sum;

    public int Count { get; private set; }

    public double Max { get; private set; }

    public double Mean => Count == 0 ? 0 : _sum / Count;

    public void Add(double milliseconds)
    {
        if (!(milliseconds >= 0)) milliseconds = 0;
        int bucket = BucketOf(milliseconds);
        _counts[bucket]++;
        if (milliseconds > _longest[bucket]) _longest[bucket] = milliseconds;
        Count++;
        _sum += milliseconds;
        if (milliseconds > Max) Max = milliseconds;
    }

    /// <summary>The time below which the given share (0..1) of the times fall; 0 when there are none.</summary>
    public double Percentile(double share)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Clamp(Math.Ceiling(share * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < BucketCount; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return _longest[i];
        }
        return Max;
    }

    /// <summary>How many times were longer than <paramref name="milliseconds"/> (to the bucket's 1%).</summary>
    public int CountAbove(double milliseconds)
    {
        int from = BucketOf(Math.Max(milliseconds, 0));
        int n = 0;
        for (int i = from; i < BucketCount; i++)
        {
            if (_counts[i] == 0) continue;
            // The limit's own bucket counts only when its longest time is beyond the limit.
            if (i == from && !(_longest[i] > milliseconds)) continue;
            n += _counts[i];
        }
        return n;
    }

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
