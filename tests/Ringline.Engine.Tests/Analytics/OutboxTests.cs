/*
 * Tests the storing half of analytics: events go in through AttributionClient and
 * ProgressionClient, wait in memory, and are written to an AnalyticsOutbox on disk or in memory.
 * Sending doesn't wait for storage, so the tests call Flush, or dispose the outbox, before they
 * trust what ReadEntries returns. They cover the content of an entry, refused arguments, the
 * capacity limit, closing, damaged or unwritable files, and the rule that sending allocates
 * nothing on the calling thread. None of them sets an endpoint, so nothing is uploaded.
 */
using System.Text.RegularExpressions;
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Tests.Analytics;

public class OutboxTests
{
    /// <summary>
    /// Reports one fixed instant, so the stored time can be compared exactly instead of within a
    /// tolerance.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_is_stored_with_its_client_name_values_time_and_status(bool onDisk)
    {
        using var folder = new TempFolder();
        using var log = Log.InMemory();
        // The last number before the offset is 9 milliseconds, so the comparison below fails if
        // the stored time is cut to whole seconds.
        var sentAt = new DateTimeOffset(2031, 4, 5, 6, 7, 8, 9, TimeSpan.Zero);
        var options = new AnalyticsOptions { Clock = new FixedClock(sentAt) };
        using var outbox = onDisk ? AnalyticsOutbox.Open(folder.Path, log, options) : AnalyticsOutbox.InMemory(log, options);

        var values = new Dictionary<string, string> { ["LevelComplete"] = "3", ["note"] = "ünïcode \"quoted\"" };
        new AttributionClient(outbox).SendEvent("LevelComplete", values);
        // The caller may reuse its dictionary once SendEvent returns. The stored payload must
        // still say "3", so the values have to be captured during the call and not when the entry
        // is written.
        values["LevelComplete"] = "changed after sending";

        Assert.True(outbox.Flush(FastOptions.Patience));
        var entry = Assert.Single(outbox.ReadEntries());
        Assert.Equal(("attribution", "LevelComplete", OutboxStatus.Queued, sentAt), (entry.Client, entry.Name, entry.Status, entry.Time));
        // Compared after parsing, because JSON may write the accented letters and quotes escaped
        // or plain and both mean the same text.
        var payload = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(entry.PayloadJson)!;
        Assert.Equal("3", payload["LevelComplete"]);
        Assert.Equal("ünïcode \"quoted\"", payload["note"]);
        // The database file must appear for the disk variant and must not for the in-memory one.
        Assert.Equal(onDisk, File.Exists(folder.File("analytics.db")));
    }

    [Theory]
    [InlineData(ProgressionStatus.Start, "start")]
    [InlineData(ProgressionStatus.Complete, "complete")]
    [InlineData(ProgressionStatus.Fail, "fail")]
    public void A_progression_event_carries_its_status_and_text(ProgressionStatus status, string statusText)
    {
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.InMemory(log);
        var client = new ProgressionClient(outbox);
        client.Initialise();
        // Initialising again is harmless: the count below expects a single log line for both
        // calls.
        client.Initialise();

        client.SendProgression(status, "Level3");

        Assert.True(outbox.Flush(FastOptions.Patience));
        var entry = Assert.Single(outbox.ReadEntries());
        Assert.Equal(("progression", "progression"), (entry.Client, entry.Name));
        // Compares the raw JSON text, so the order of the properties and the lower-case status
        // words are part of the contract.
        Assert.Equal($"{{\"status\":\"{statusText}\",\"progression\":\"Level3\"}}", entry.PayloadJson);
        Assert.Equal(1, log.Count("game-analytics client initialised"));
        Assert.False(log.Contains("before the game-analytics client was initialised"));
    }

    [Fact]
    public void A_progression_event_before_initialising_is_kept_with_a_warning()
    {
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.InMemory(log);
        var client = new ProgressionClient(outbox);

        client.SendProgression(ProgressionStatus.Start, "Level1");
        // The second early event shows that the warning comes once per client while both events
        // are kept.
        client.SendProgression(ProgressionStatus.Start, "Level1");

        Assert.True(outbox.Flush(FastOptions.Patience));
        Assert.Equal(2, outbox.ReadEntries().Count);
        Assert.Equal(1, log.Count("before the game-analytics client was initialised"));
    }

    [Fact]
    public void Sending_allocates_nothing_on_the_game_thread()
    {
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.InMemory(log);
        var attribution = new AttributionClient(outbox);
        var progression = new ProgressionClient(outbox);
        progression.Initialise();
        var values = new Dictionary<string, string> { ["LevelStart"] = "3" };
        // The warm-up takes the one-time costs, such as JIT compilation and first-use set-up, out
        // of the measurement.
        for (int warmUp = 0; warmUp < 3; warmUp++)
        {
            attribution.SendEvent("LevelStart", values);
            progression.SendProgression(ProgressionStatus.Start, "Level3");
        }
        Assert.True(outbox.Flush(FastOptions.Patience));

        // This counter covers the current thread alone, so allocations made on other threads while
        // events are being written don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            attribution.SendEvent("LevelStart", values);
            progression.SendProgression(ProgressionStatus.Start, "Level3");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(outbox.Flush(FastOptions.Patience));
        // Three warm-up rounds and twenty measured rounds of two events each: 6 + 40 = 46. It
        // proves that the allocation-free sends really stored their events.
        Assert.Equal(46, outbox.ReadEntries().Count);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_clear_message_and_store_nothing()
    {
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.InMemory(log);
        var attribution = new AttributionClient(outbox);
        var progression = new ProgressionClient(outbox);
        progression.Initialise();

        Assert.Throws<ArgumentException>(() => attribution.SendEvent(" ", new Dictionary<string, string>()));
        Assert.Throws<ArgumentNullException>(() => attribution.SendEvent("LevelStart", null!));
        Assert.Throws<ArgumentException>(() => progression.SendProgression(ProgressionStatus.Start, ""));
        // The cast makes a value that the enum doesn't define. The message must list the accepted
        // statuses with their numbers.
        var undefined = Assert.Throws<ArgumentOutOfRangeException>(() => progression.SendProgression((ProgressionStatus)7, "Level1"));
        Assert.Contains("start (1), complete (2) or fail (3)", undefined.Message);

        // Flushing first makes the empty result meaningful; otherwise a wrongly accepted event
        // could still be waiting in memory.
        Assert.True(outbox.Flush(FastOptions.Patience));
        Assert.Empty(outbox.ReadEntries());
    }

    /// <summary>
    /// With capacity 10 and 25 events sent, 15 are dropped and events 16 to 25 remain. The second
    /// case goes 7 over the default capacity, so event 8 is the oldest survivor.
    /// </summary>
    [Theory]
    [InlineData(10, 25)]
    [InlineData(AnalyticsOptions.DefaultCapacity, AnalyticsOptions.DefaultCapacity + 7)]
    public void A_full_outbox_drops_the_oldest_events_and_logs_how_many(int capacity, int sent)
    {
        using var folder = new TempFolder();
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(null, capacity: capacity));

        FastOptions.SendLevels(outbox, 1, sent);

        Assert.True(outbox.Flush(FastOptions.Patience));
        var entries = outbox.ReadEntries();
        Assert.Equal(capacity, entries.Count);
        // The newest events survive, in order (events dropped before reaching the disk never got a sequence number).
        for (int i = 0; i < capacity; i++)
            Assert.Equal(FastOptions.Expected(sent - capacity + 1 + i).Payload, entries[i].PayloadJson);
        // Sequence numbers must rise from entry to entry, but their absolute values aren't
        // checked, since they depend on how many events were dropped before being written.
        Assert.True(entries.Zip(entries.Skip(1)).All(pair => pair.First.Sequence < pair.Second.Sequence));
        // Drops may be reported in several lines, depending on how the writing keeps pace with the
        // sending. Adding up the captured counts makes the check independent of that split.
        int loggedDrops = log.Lines
            .Select(line => Regex.Match(line, @"analytics outbox full \(\d+ events\): dropped (\d+) oldest events"))
            .Where(m => m.Success)
            .Sum(m => int.Parse(m.Groups[1].Value));
        Assert.Equal(sent - capacity, loggedDrops);
    }

    [Fact]
    public void Closing_writes_every_event_still_in_memory_and_later_events_are_refused_with_a_warning()
    {
        using var folder = new TempFolder();
        using var log = Log.InMemory();
        // Declared without using, because the test disposes the outbox midway and goes on sending
        // to it.
        var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(null));
        FastOptions.SendLevels(outbox, 1, 500);
        // There is no Flush before this, so disposal itself has to write whatever is still in
        // memory.
        outbox.Dispose();
        FastOptions.SendLevels(outbox, 501, 502);

        // Two events were sent after closing, yet one warning is expected, and neither send may
        // throw.
        Assert.Equal(1, log.Count("sent after the outbox was closed"));
        using var reopened = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(null));
        var entries = reopened.ReadEntries();
        Assert.Equal(500, entries.Count);
        // Numbers 1 to 500 without a gap show that nothing was lost, doubled or reordered while
        // closing.
        Assert.Equal(Enumerable.Range(1, 500).Select(i => (long)i), entries.Select(e => e.Sequence));
    }

    [Fact]
    public void A_damaged_outbox_file_is_moved_aside_and_a_fresh_one_takes_the_events()
    {
        using var folder = new TempFolder();
        // 4096 letters x are no valid database, so opening the file has to take the recovery path.
        byte[] garbage = System.Text.Encoding.ASCII.GetBytes(new string('x', 4096));
        File.WriteAllBytes(folder.File("analytics.db"), garbage);
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(null));

        FastOptions.SendLevels(outbox, 1, 2);

        Assert.True(outbox.Flush(FastOptions.Patience));
        Assert.Equal(2, outbox.ReadEntries().Count);
        // The name ends in a part that varies, hence the pattern. The bytes must match the
        // original garbage: the damaged file is kept as it was.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "analytics.db.damaged-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.True(log.Contains("is damaged"));
    }

    [Fact]
    public void Events_wait_in_memory_while_the_outbox_cannot_be_written_and_land_once_it_can()
    {
        using var folder = new TempFolder();
        string dataFolder = folder.File("data");
        // A plain file occupies the path of the data folder, so the folder can't be created and
        // writes fail until the file is deleted.
        File.WriteAllText(dataFolder, "a file where the data folder should be");
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(dataFolder, log, FastOptions.For(null));

        FastOptions.SendLevels(outbox, 1, 3);
        // False means that not everything was stored in time. The limit is short because this wait
        // is expected to run out.
        Assert.False(outbox.Flush(TimeSpan.FromMilliseconds(200)));
        Assert.True(FastOptions.WaitUntil(() => log.Contains("cannot write the analytics outbox")));

        File.Delete(dataFolder);

        // Nothing is sent again after the obstacle is gone; the outbox has to retry by itself with
        // the three events it held.
        Assert.True(outbox.Flush(FastOptions.Patience));
        Assert.Equal(new long[] { 1, 2, 3 }, outbox.ReadEntries().Select(e => e.Sequence));
        Assert.True(log.Contains("takes writes again"));
    }

    [Fact]
    public void Options_out_of_range_are_refused()
    {
        using var log = Log.InMemory();
        // Each line changes one option and leaves the rest at their defaults, so the exception can
        // be put down to that value. 101 is one more than the 100 events allowed in a batch.
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsOutbox.InMemory(log, new AnalyticsOptions { BatchSize = 101 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsOutbox.InMemory(log, new AnalyticsOptions { Capacity = 0 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsOutbox.InMemory(log, new AnalyticsOptions { BackoffBase = TimeSpan.Zero }));
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsOutbox.InMemory(log, new AnalyticsOptions { WriteInterval = TimeSpan.Zero }));
    }
}
