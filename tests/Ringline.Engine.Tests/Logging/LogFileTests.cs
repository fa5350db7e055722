/*
 * Writes through Log to a file in a temporary folder, closes the log and reads the file back to
 * check which lines arrived and whether they are whole. In-memory logs serve where only counts or
 * allocations matter. The tests that read a file close its log first, by leaving the using block.
 */
using System.Text.RegularExpressions;
using Ringline.Engine.Logging;
using Ringline.Engine.Tests.Storage;

namespace Ringline.Engine.Tests.Logging;

/// <summary>The log file: diagnostic lines only when verbose, whole lines from any number of writers, rotation at 5 MB.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Matches a whole line such as "12:34:56.789 info starting": a time to the millisecond, a
    /// level and some text.
    /// </summary>
    private static readonly Regex WholeLine = new(@"^\d\d:\d\d:\d\d\.\d{3} (debug|info|warn|error) (writer [AB] line \d+ x+|.+)$");

    /// <summary>
    /// The test framework makes a new instance for each case, so each case logs into its own
    /// folder, which Dispose removes.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string LogPath => _folder.Combine("ringline.log");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Diagnostic_lines_are_written_only_when_the_log_is_verbose(bool verbose)
    {
        using (var log = Log.ToFile(LogPath, verbose))
        {
            log.Info("starting");
            // With no level given, a diagnostic line is written as info.
            log.Diagnostic("Hitted");
            log.Diagnostic(LogLevel.Debug, "CheckingDire");
            log.Diagnostic(LogLevel.Error, "No Path Floor Layer defined!");
        }
        string text = File.ReadAllText(LogPath);
        Assert.Contains("info starting", text);
        Assert.Equal(verbose, text.Contains("info Hitted"));
        Assert.Equal(verbose, text.Contains("debug CheckingDire"));
        Assert.Equal(verbose, text.Contains("error No Path Floor Layer defined!"));

        var memory = Log.InMemory(verbose);
        memory.Diagnostic(LogLevel.Error, "No Path Floor Layer defined!");
        // Being an error does not get a diagnostic line through: in a quiet log it is not even
        // counted.
        Assert.Equal(verbose ? 1 : 0, memory.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_diagnostic_line_with_values_is_built_only_when_the_log_is_verbose(bool verbose)
    {
        var log = Log.InMemory(verbose);
        string walker = "Player";
        float step = 2.5f;
        void Walk()
        {
            for (int i = 0; i < 50; i++) log.Diagnostic($"{walker}: step {i} of {step}");
        }
        // This walk comes before the measurement so that one-time allocations are not counted. The
        // probe then repeats Walk once per window: with 3 windows, a verbose log holds 50 * (1 +
        // 3) = 200 lines.
        Walk();
        long bytes = AllocationProbe.FewestBytes(Walk, out int windows);
        Assert.Equal(verbose ? 50 * (1 + windows) : 0, log.Count("Player: step ")); // a first walk and the measured ones
        Assert.True(log.Contains("Player: step 49 of 2.5") == verbose);
        // A quiet log must not allocate at all, which means the values are never formatted into a
        // string.
        if (!verbose) Assert.Equal(0, bytes);
    }

    [Fact]
    public void Two_logs_on_one_file_never_cut_into_each_others_lines()
    {
        // Each log has its own handle and writer thread, as two programs would.
        const int lines = 3000;
        using (var a = Log.ToFile(LogPath))
        using (var b = Log.ToFile(LogPath))
        {
            // Keeps the thousands of info lines off the console; the file still receives them.
            a.ConsoleLevel = b.ConsoleLevel = LogLevel.Error;
            var writers = new[]
            {
                new Thread(() => { for (int i = 0; i < lines; i++) a.Info($"writer A line {i} {new string('x', 40 + i % 50)}"); }),
                new Thread(() => { for (int i = 0; i < lines; i++) b.Info($"writer B line {i} {new string('x', 40 + i % 70)}"); }),
            };
            foreach (var t in writers) t.Start();
            // Both threads must finish before the using block closes the logs they write to.
            foreach (var t in writers) t.Join();
        }
        var all = File.ReadAllLines(LogPath);
        // The exact total shows that no line was lost, split or merged. The counts per writer
        // below show that neither crowded out the other.
        Assert.Equal(2 * lines, all.Length);
        foreach (string line in all) Assert.Matches(WholeLine, line);
        Assert.Equal(lines, all.Count(l => l.Contains("writer A", StringComparison.Ordinal)));
        Assert.Equal(lines, all.Count(l => l.Contains("writer B", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_file_rotates_at_five_megabytes_keeping_one_previous_file()
    {
        string filler = new('x', 1000);
        using (var log = Log.ToFile(LogPath))
        {
            // Two and a half rotations' worth.
            for (int i = 0; i < 13_000; i++) log.Info($"line {i} {filler}");
        }
        Assert.True(new FileInfo(LogPath).Length <= Log.RotateBytes);
        Assert.True(new FileInfo(LogPath + Log.PreviousSuffix).Length <= Log.RotateBytes);
        // The previous file must be nearly full. A line here takes a little over 1000 bytes, so
        // rotating just before one that no longer fits leaves a gap below 2000.
        Assert.True(new FileInfo(LogPath + Log.PreviousSuffix).Length > Log.RotateBytes - 2000);
        // The second rotation replaces the earlier previous file, so two files remain. The names
        // are sorted because the directory listing promises no order.
        Assert.Equal(new[] { "ringline.log", "ringline.log.1" }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The newest lines are in the current file, the ones before them in the previous one, each line whole.
        var current = File.ReadAllLines(LogPath);
        var previous = File.ReadAllLines(LogPath + Log.PreviousSuffix);
        Assert.EndsWith($"line 12999 {filler}", current[^1]);
        // The fourth word of "time info line N ..." is the line number. The previous file must end
        // with N - 1, so nothing was lost at the switch.
        int firstCurrent = int.Parse(current[0].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($"line {firstCurrent - 1} {filler}", previous[^1]);
    }

    public void Dispose() => _folder.Dispose();
}
