using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ringline.Hosting;

/// <summary>
/// When each step of the start-up ended, in milliseconds after the process started, so a slow start can be
/// taken apart: with --verbose the log gets one line of them at the first frame. Steps may end on any thread.
/// </summary>
internal static class StartupTimeline
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Step, long Timestamp)> Steps = new(32);

    /// <summary>Notes that <paramref name="step"/> has just ended.</summary>
    public static void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate) Steps.Add((step, now));
    }

    /// <summary>
    /// Milliseconds from the process's start to now. The clock is read first: finding the process's start time
    /// takes a few milliseconds the first time, which are not part of what is measured.
    /// </summary>
    public static double SinceProcessStart()
    {
        long now = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        DateTime started = self.StartTime;
        double lookup = Stopwatch.GetElapsedTime(now).TotalMilliseconds;
        return (DateTime.Now - started).TotalMilliseconds - lookup;
    }

    /// <summary>The steps so far, "step N ms" in the order they ended, each counted from the process's start.</summary>
    public static string Describe()
    {
        long now = Stopwatch.GetTimestamp();
        double start = SinceProcessStart();
        var text = new StringBuilder();
        lock (Gate)
        {
            Steps.Sort(static (a, b) => a.Timestamp.CompareTo(b.Timestamp));
            foreach (var (step, timestamp) in Steps)
            {
                double at = start - Stopwatch.GetElapsedTime(timestamp, now).TotalMilliseconds;
                if (text.Length > 0) text.Append(", ");
                text.Append(step).Append(' ').Append(at.ToString("F0", CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }
}
