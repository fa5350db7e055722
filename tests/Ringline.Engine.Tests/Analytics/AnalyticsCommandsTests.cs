/*
 * Runs the analytics commands against an outbox in a temporary folder and checks the exit code,
 * the printed text and what is left on disk. Store fills the outbox through the engine's own
 * classes, and Run captures a command's code and output. The tests expect 0 for success, 1 for a
 * file that cannot be read and 2 for a refused or misspelt command.
 */
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Tests.Analytics;

public class AnalyticsCommandsTests
{
    /// <summary>Stores events 1..count; the first <paramref name="rejected"/> are marked as refused by the collector.</summary>
    private static void Store(TempFolder folder, int count, int rejected = 0)
    {
        using var log = Log.InMemory();
        // The outbox is disposed at the end of this statement, before the same file is opened
        // directly below.
        using (var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(null)))
            FastOptions.SendLevels(outbox, 1, count);
        if (rejected == 0) return;
        using var database = OutboxDatabase.OpenFile(folder.File("analytics.db"), log);
        database.MarkRejected(database.ReadAll().Take(rejected).ToList());
    }

    private static (int Code, string Text) Run(TempFolder folder, params string[] arguments)
    {
        var output = new StringWriter();
        int code = AnalyticsCommands.Run(arguments, folder.Path, output);
        return (code, output.ToString());
    }

    [Fact]
    public void Show_lists_the_events_oldest_first_with_their_status()
    {
        using var folder = new TempFolder();
        Store(folder, 3, rejected: 1);

        var (code, text) = Run(folder, "show");

        Assert.Equal(0, code);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three stored less one rejected leaves two queued; with this heading the output has four
        // lines.
        Assert.Contains("3 events (2 queued, 1 rejected), oldest first", lines[0]);
        Assert.Equal(4, lines.Length);
        // The space after the number keeps #1 from also matching #10.
        Assert.StartsWith("#1 ", lines[1]);
        Assert.Contains("rejected", lines[1]);
        Assert.Contains("LevelStart  {\"LevelStart\":\"1\"}", lines[1]);
        Assert.StartsWith("#2 ", lines[2]);
        Assert.Contains("queued", lines[2]);
        Assert.Contains("{\"status\":\"start\",\"progression\":\"Level2\"}", lines[2]);
        Assert.StartsWith("#3 ", lines[3]);
    }

    /// <summary>
    /// A missing file counts as an empty outbox, so even clear succeeds, and the folder must stay
    /// empty afterwards.
    /// </summary>
    [Theory]
    [InlineData("show")]
    [InlineData("clear", "--yes")]
    public void Without_an_outbox_file_the_commands_say_so_and_create_nothing(params string[] arguments)
    {
        using var folder = new TempFolder();

        var (code, text) = Run(folder, arguments);

        Assert.Equal(0, code);
        Assert.Contains("empty", text);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Clear_needs_yes_then_empties_the_outbox_and_ids_keep_counting()
    {
        using var folder = new TempFolder();
        Store(folder, 3);

        var refused = Run(folder, "clear");
        Assert.Equal(2, refused.Code);
        Assert.Contains("all 3 events", refused.Text);
        Assert.Contains("--yes", refused.Text);
        // Showing the events again proves that the refused clear deleted nothing.
        Assert.Contains("holds 3 events", Run(folder, "show").Text);

        var cleared = Run(folder, "clear", "--yes");
        Assert.Equal((0, true), (cleared.Code, cleared.Text.Contains("deleted 3 events")));
        Assert.Contains("is empty", Run(folder, "show").Text);

        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(null));
        FastOptions.SendLevels(outbox, 1, 1);
        // A failed flush stops the test here, not as a puzzling entry count on the next line.
        Assert.True(outbox.Flush(FastOptions.Patience));
        // Ids 1 to 3 were deleted, yet the next event gets 4: clearing must not restart the
        // numbering.
        Assert.Equal(4, Assert.Single(outbox.ReadEntries()).Sequence);
    }

    /// <summary>
    /// Covers no command, an unknown command, and known commands with an unknown option; clear with
    /// a wrong option gets the usage text, not the refusal that counts events.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("list")]
    [InlineData("show", "--all")]
    [InlineData("clear", "--force")]
    public void Wrong_words_print_the_usage(params string[] arguments)
    {
        using var folder = new TempFolder();
        var (code, text) = Run(folder, arguments);
        Assert.Equal(2, code);
        Assert.Contains("usage: ringline analytics show | ringline analytics clear --yes", text);
    }

    [Theory]
    [InlineData("show")]
    [InlineData("clear", "--yes")]
    public void A_damaged_outbox_file_is_reported_and_left_alone(params string[] arguments)
    {
        using var folder = new TempFolder();
        // The file exists but its content is plain text, so opening it as a database has to fail.
        File.WriteAllText(folder.File("analytics.db"), new string('x', 4096));

        var (code, text) = Run(folder, arguments);

        Assert.Equal(1, code);
        Assert.Contains("cannot", text);
        Assert.Contains("not a database", text);
        // Comparing the whole content catches a command that would replace or empty the damaged
        // file, which matters most for clear with --yes.
        Assert.Equal(new string('x', 4096), File.ReadAllText(folder.File("analytics.db")));
    }
}
