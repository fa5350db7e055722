/*
 * Tests the uploading half of analytics against a LoopbackCollector, which records the batches it
 * gets and can be told to fail, stall or hold requests. A typical test opens an outbox on a
 * temporary folder with the collector's endpoint, sends numbered events through
 * FastOptions.SendLevels, waits for them to be accepted, and then checks that the outbox has
 * emptied. Uploads run in the background, so outcomes are polled with a time limit rather than
 * read at once. Delivered events leave the outbox, refused ones stay as rejected, and a repeated
 * batch keeps its event ids.
 */
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;
using Ringline.Tests.Shared;

namespace Ringline.Engine.Tests.Analytics;

public class UploadTests
{
    /// <summary>Stores events without uploading, so that a later outbox with an endpoint finds them all at once (one batch).</summary>
    private static void Prefill(TempFolder folder, int count)
    {
        // No Flush is needed: leaving the method disposes the outbox first, which writes the
        // waiting events, and the log after it.
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(null));
        FastOptions.SendLevels(outbox, 1, count);
    }

    /// <summary>
    /// Expects a collector that received events 1 to count from an outbox that started empty, so
    /// position i holds sequence i + 1. The count, the position checks and the distinct ids
    /// together rule out missing, extra and swapped events.
    /// </summary>
    private static void AssertDeliveredOnceInOrder(LoopbackCollector collector, int count)
    {
        var accepted = collector.Accepted;
        Assert.Equal(count, accepted.Count);
        for (int i = 0; i < count; i++)
        {
            var (client, name, payload) = FastOptions.Expected(i + 1);
            Assert.Equal(i + 1, accepted[i].Sequence);
            Assert.Equal(client, accepted[i].Client);
            Assert.Equal(name, accepted[i].Name);
            Assert.Equal(payload, accepted[i].PayloadJson);
        }
        Assert.Equal(count, accepted.Select(e => e.Id).Distinct().Count());
    }

    [Fact]
    public void Events_arrive_oldest_first_exactly_once_in_batches_of_at_most_100_and_leave_the_outbox()
    {
        using var folder = new TempFolder();
        using var collector = new LoopbackCollector();
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(collector.Endpoint));

        FastOptions.SendLevels(outbox, 1, 250);

        Assert.True(collector.WaitForAccepted(250));
        // The collector accepts a batch before the outbox can learn of it and delete the entries,
        // so the emptying needs a wait of its own.
        Assert.True(FastOptions.WaitUntil(() => outbox.ReadEntries().Count == 0));
        AssertDeliveredOnceInOrder(collector, 250);
        Assert.All(collector.Batches, b => Assert.InRange(b.Events.Count, 1, 100));
        Assert.Single(collector.Batches.Select(b => b.Source).Distinct());
        // An id is the source and the sequence number joined by a colon, so event 7 ends in ":7".
        // The source has to be the same in all batches for ids to stay unique and recognisable.
        Assert.All(collector.Accepted, e => Assert.Equal(collector.Batches[0].Source + ":" + e.Sequence, e.Id));
    }

    [Fact]
    public void A_collector_that_is_down_and_comes_back_gets_everything_once()
    {
        using var folder = new TempFolder();
        // The endpoint is already known but nobody listens there yet, so the first attempts fail
        // to connect.
        using var collector = new LoopbackCollector(start: false);
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(collector.Endpoint));

        FastOptions.SendLevels(outbox, 1, 30);
        Assert.True(FastOptions.WaitUntil(() => log.Count("analytics upload of") >= 3), "the uploader should keep trying while nobody listens");
        // Failed attempts must not remove anything: all 30 events are still stored after at least
        // three of them.
        Assert.Equal(30, outbox.ReadEntries().Count);

        collector.Start();

        Assert.True(collector.WaitForAccepted(30));
        Assert.True(FastOptions.WaitUntil(() => outbox.ReadEntries().Count == 0));
        AssertDeliveredOnceInOrder(collector, 30);
        Assert.True(FastOptions.WaitUntil(() => log.Contains("analytics upload works again")));
    }

    /// <summary>
    /// These statuses mean that the same request may succeed later, so the batch must be retried
    /// and not set aside.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(408)]
    [InlineData(429)]
    public void A_batch_answered_with_a_passing_failure_is_sent_again_and_delivered_once(int failure)
    {
        using var folder = new TempFolder();
        // Stored beforehand so that the five events go out as one batch, which makes the exact
        // list of answers below predictable.
        Prefill(folder, 5);
        using var collector = new LoopbackCollector();
        // Two scripted failures; the collector answers 200 after them, so three batches are
        // expected.
        collector.Answer(failure, failure);
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(collector.Endpoint));

        Assert.True(collector.WaitForAccepted(5));
        Assert.True(FastOptions.WaitUntil(() => outbox.ReadEntries().Count == 0));
        var batches = collector.Batches;
        Assert.Equal(new[] { failure, failure, 200 }, batches.Select(b => b.AnsweredStatus));
        // A retry must repeat the same ids in the same order, which is how a collector can
        // recognise events it already has.
        Assert.All(batches, b => Assert.Equal(batches[0].Events.Select(e => e.Id), b.Events.Select(e => e.Id)));
        AssertDeliveredOnceInOrder(collector, 5);
        Assert.True(log.Contains($"HTTP {failure}"));
    }

    /// <summary>
    /// These statuses say that the request itself was refused, so sending it again would block the
    /// events behind it. The batch is marked as rejected instead.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(401)]
    [InlineData(404)]
    [InlineData(422)]
    public void A_refused_batch_is_set_aside_once_and_later_events_still_go_out(int refusal)
    {
        using var folder = new TempFolder();
        Prefill(folder, 3);
        using var collector = new LoopbackCollector();
        collector.Answer(refusal);
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(collector.Endpoint));

        Assert.True(FastOptions.WaitUntil(() => outbox.ReadEntries().Count(e => e.Status == OutboxStatus.Rejected) == 3));
        FastOptions.SendLevels(outbox, 4, 5);
        Assert.True(collector.WaitForAccepted(2));
        // Rejected entries stay in the outbox, so it settles at three entries and not at zero.
        Assert.True(FastOptions.WaitUntil(() => outbox.ReadEntries().Count == 3));

        Assert.Equal(new long[] { 1, 2, 3 }, collector.Batches[0].Events.Select(e => e.Sequence));
        Assert.Equal(refusal, collector.Batches[0].AnsweredStatus);
        // Events 4 and 5 may arrive in one batch or in two, so the check covers whatever followed
        // the first batch: no rejected event may be in it.
        Assert.All(collector.Batches.Skip(1), b => Assert.All(b.Events, e => Assert.True(e.Sequence > 3)));
        Assert.Equal(new long[] { 4, 5 }, collector.Accepted.Select(e => e.Sequence));
        Assert.All(outbox.ReadEntries(), e => Assert.Equal(OutboxStatus.Rejected, e.Status));
        Assert.True(log.Contains("set aside as rejected"));
    }

    [Fact]
    public void A_batch_whose_answer_got_lost_is_sent_again_with_the_same_event_ids()
    {
        using var folder = new TempFolder();
        Prefill(folder, 5);
        using var collector = new LoopbackCollector();
        // The stall of 1.5 s outlasts the request timeout of 300 ms, so the uploader gives up on a
        // batch that the collector does record.
        collector.StallNext(TimeSpan.FromSeconds(1.5));
        using var log = Log.InMemory();
        using var outbox = AnalyticsOutbox.Open(folder.Path, log,
            FastOptions.For(collector.Endpoint, requestTimeout: TimeSpan.FromMilliseconds(300)));

        Assert.True(FastOptions.WaitUntil(() => collector.Batches.Count >= 2 && outbox.ReadEntries().Count == 0));

        // The collector took the batch twice; the ids let it keep one copy of each event.
        var ids = collector.Batches.Select(b => string.Join(",", b.Events.Select(e => e.Id))).ToList();
        Assert.Equal(ids[0], ids[1]);
        // Duplicates are allowed in the accepted list here, unlike in the other tests; what counts
        // is that they share five ids.
        Assert.Equal(5, collector.Accepted.Select(e => e.Id).Distinct().Count());
        Assert.True(log.Contains("no answer within"));
    }

    [Fact]
    public void Events_are_queued_and_stored_while_the_collector_sits_on_a_request()
    {
        using var folder = new TempFolder();
        using var collector = new LoopbackCollector();
        collector.Hold();
        using var log = Log.InMemory();
        // The long timeout keeps the held request from being abandoned and retried while the test
        // looks at the outbox.
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, FastOptions.For(collector.Endpoint, requestTimeout: TimeSpan.FromSeconds(60)));

        FastOptions.SendLevels(outbox, 1, 1);
        // Waits until the first event is in flight, so that the next fifty are certainly sent
        // while the uploader is busy.
        Assert.True(collector.WaitUntil(c => c.RequestsSeen == 1));

        // The uploader is stuck in a request; sending and storing go on regardless.
        FastOptions.SendLevels(outbox, 2, 51);
        Assert.True(outbox.Flush(FastOptions.Patience));
        // The event in flight is counted too: an entry stays in the outbox until its upload has
        // been answered.
        Assert.Equal(51, outbox.ReadEntries().Count);
        Assert.Empty(collector.Batches);

        collector.Release();
        Assert.True(collector.WaitForAccepted(51));
        AssertDeliveredOnceInOrder(collector, 51);
    }

    [Fact]
    public void Events_on_disk_when_the_game_was_killed_go_out_from_the_next_run()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        // The copy has to be taken inside this scope, while the outbox is still open, because
        // closing it would tidy up the files and no longer resemble a killed process.
        using (var log = Log.InMemory())
        using (var outbox = AnalyticsOutbox.Open(first.Path, log, FastOptions.For(null)))
        {
            Assert.False(outbox.IsUploading);
            FastOptions.SendLevels(outbox, 1, 10);
            // Only what has reached the disk can survive a kill, so the events are flushed before
            // the files are copied.
            Assert.True(outbox.Flush(FastOptions.Patience));
            Assert.All(outbox.ReadEntries(), e => Assert.Equal(OutboxStatus.Queued, e.Status));

            // A killed process leaves the files as they are now, the write-ahead log not yet folded in.
            foreach (string suffix in new[] { "", "-wal" })
            {
                string file = first.File("analytics.db" + suffix);
                // The write-ahead log may not exist at this moment, so each file is copied only if
                // it is there.
                if (File.Exists(file)) File.Copy(file, second.File("analytics.db" + suffix));
            }
        }

        using var collector = new LoopbackCollector();
        using var nextLog = Log.InMemory();
        using var next = AnalyticsOutbox.Open(second.Path, nextLog, FastOptions.For(collector.Endpoint));
        Assert.True(collector.WaitForAccepted(10));
        AssertDeliveredOnceInOrder(collector, 10);

        FastOptions.SendLevels(next, 11, 11);
        Assert.True(collector.WaitForAccepted(11));
        // Sequence numbers go on from the stored ones, so the first event of the new run is 11 and
        // can't clash with an earlier id.
        Assert.Equal(11, collector.Accepted[10].Sequence);
        // The source is kept with the outbox and not made anew for each run, so ids stay
        // comparable after a restart.
        Assert.Equal(collector.Batches[0].Source, collector.Batches[^1].Source);
    }

    [Fact]
    public void The_token_goes_in_the_authorization_header_and_never_into_the_log()
    {
        const string token = "rl-tok-7f3a9c1e55d04b2b";
        using var folder = new TempFolder();
        using var collector = new LoopbackCollector();
        // The first event is retried after the 500 and rejected after the 400, and the second is
        // then accepted. That makes three batches and takes the token through the retry, refusal
        // and success paths.
        collector.Answer(500, 400);
        using var log = Log.InMemory();
        var options = FastOptions.For(collector.Endpoint, token);
        using var outbox = AnalyticsOutbox.Open(folder.Path, log, options);

        FastOptions.SendLevels(outbox, 1, 1);
        Assert.True(FastOptions.WaitUntil(() => outbox.ReadEntries().Any(e => e.Status == OutboxStatus.Rejected)));
        FastOptions.SendLevels(outbox, 2, 2);
        Assert.True(collector.WaitForAccepted(1));

        Assert.Equal(3, collector.Batches.Count);
        Assert.All(collector.Batches, b => Assert.Equal("Bearer " + token, b.Authorization));
        // Without this the next check would also pass on an empty log and prove nothing.
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, line => line.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(token, options.ToString());
    }

    [Fact]
    public void A_token_is_never_sent_in_clear_text_to_another_machine()
    {
        using var folder = new TempFolder();
        using var log = Log.InMemory();
        // Plain http to a host other than this machine, combined with a token, must turn uploading
        // off when the outbox opens.
        using var outbox = AnalyticsOutbox.Open(folder.Path, log,
            FastOptions.For(new Uri("http://collector.example/ingest"), "rl-tok-secret"));

        FastOptions.SendLevels(outbox, 1, 2);
        Assert.True(outbox.Flush(FastOptions.Patience));

        Assert.False(outbox.IsUploading);
        Assert.True(log.Contains("not sending the token in clear text"));
        // The events are still stored although they can't be sent, so switching uploads off loses
        // nothing.
        Assert.Equal(2, outbox.ReadEntries().Count);
    }
}
