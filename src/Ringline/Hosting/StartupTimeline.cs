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
    // Two arrays rather than a list of tuples: a list of a value type is compiled at run time, and the first step is
    // noted before anything else has run.
    private static string[] s_steps = new string[32];
    private static long[] s_timestamps = new long[32];
    private static int s_count;

    /// <summary>Notes that <paramref name="step"/> has just ended.</summary>
    public static void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (s_count == s_steps.Length)
            {
                Array.Resize(ref s_steps, s_count * 2);
                Array.Resize(ref s_timestamps, s_count * 2);
            }
            // Kept in the order the steps ended (threads may note them out of order).
            int at = s_count++;
            while (at > 0 && s_timestamps[at - 1] > now)
            {
                s_steps[at] = s_steps[at - 1];
                s_timestamps[at] = s_timestamps[at - 1];
                at--;
            }
            s_steps[at] = step;
            s_timestamps[at] = now;
        }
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
            for (int i = 0; i < s_count; i++)
            {
                double at = start - Stopwatch.GetElapsedTime(s_timestamps[i], now).TotalMilliseconds;
                if (text.Length > 0) text.Append(", ");
                text.Append(s_steps[i]).Append(' ').Append(at.ToString("F0", CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }
}
