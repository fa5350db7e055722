using System.Globalization;

namespace Ringline.Hosting;

/// <summary>
/// The process's resident memory, thread count and managed heap at fixed marks of game time (every 30 game
/// minutes, and once at the end), for the bench report: a long run shows whether anything grows.
/// </summary>
internal sealed class MemorySamples
{
    public const double IntervalSeconds = 1800;

    private readonly List<MemorySample> _samples = new();
    private double _next = IntervalSeconds;

    public IReadOnlyList<MemorySample> Samples => _samples;

    /// <summary>Takes a sample once the game clock passes the next mark (cheap when it has not).</summary>
    public void AfterFrame(double gameSeconds)
    {
        if (gameSeconds < _next - 1e-6) return;
        _next += IntervalSeconds;
        Take(gameSeconds);
    }

    public void Take(double gameSeconds)
    {
        if (_samples.Count > 0 && Math.Abs(_samples[^1].GameSeconds - gameSeconds) < 1e-3) return;
        ReadStatus(out double rssMb, out int threads);
        double heapMb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        _samples.Add(new MemorySample(Math.Round(gameSeconds, 1), Math.Round(rssMb, 2), threads, Math.Round(heapMb, 2)));
    }

    // /proc/self/status has both figures in one small read; elsewhere the runtime's own numbers do.
    private static void ReadStatus(out double rssMb, out int threads)
    {
        rssMb = Environment.WorkingSet / (1024.0 * 1024.0);
        threads = 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rssMb = Kilobytes(line) / 1024.0;
                else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = (int)Kilobytes(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (threads == 0)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            threads = self.Threads.Count;
        }
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : 0;
    }
}
