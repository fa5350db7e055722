namespace Ringline.Engine.Analytics;

/// <summary>
/// Exponential backoff with jitter: the n-th failure in a row waits a random time between half of
/// base·2^(n-1) and all of it, never less than base and never more than max. The jitter keeps many
/// players' games from hammering a collector that comes back up all at the same moment.
/// </summary>
internal sealed class UploadBackoff
{
    private readonly TimeSpan _base;
    private readonly TimeSpan _max;
    private readonly Random _random;

    public UploadBackoff(TimeSpan baseDelay, TimeSpan maxDelay, Random random)
    {
        if (baseDelay <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(baseDelay), "the backoff base must be positive");
        if (maxDelay < baseDelay) throw new ArgumentOutOfRangeException(nameof(maxDelay), "the backoff maximum must not be below its base");
        _base = baseDelay;
        _max = maxDelay;
        _random = random;
    }

    /// <summary>The wait after <paramref name="failures"/> failures in a row; a collector's Retry-After lengthens it (up to max).</summary>
    public TimeSpan Next(int failures, TimeSpan? retryAfter = null)
    {
        if (failures < 1) failures = 1;
        double nominal = Math.Min(_max.TotalMilliseconds, _base.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 62)));
        double share;
        // The writer's and the uploader's backoffs may share one generator, and Random is not thread-safe.
        lock (_random) share = _random.NextDouble();
        double delay = Math.Max(_base.TotalMilliseconds, nominal * (0.5 + 0.5 * share));
        if (retryAfter is { } asked && asked.TotalMilliseconds > delay) delay = asked.TotalMilliseconds;
        return TimeSpan.FromMilliseconds(Math.Min(delay, _max.TotalMilliseconds));
    }
}
