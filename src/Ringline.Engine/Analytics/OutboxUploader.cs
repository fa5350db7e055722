/*
 * Drains the outbox over HTTP from one long-running task: each pass reads the oldest queued rows,
 * posts them, and turns the answer into a delete, a rejected mark or a wait. Create decides
 * whether there is an uploader at all, Start launches the loop, and the outbox's writer thread
 * calls Wake after its commits. The loop keeps no position of its own; it rereads the database on
 * each pass, so a batch that was not settled simply turns up again. Dispose cancels the loop and
 * waits a limited time for it to end.
 */
using System.Net;
using System.Net.Http.Headers;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Analytics;

/// <summary>
/// Posts the outbox's queued events to the collector, oldest first, one batch at a time, on a background
/// task. A batch is deleted only after a 2xx answer; a 4xx other than 408 and 429 sets it aside as
/// rejected; anything else (no connection, time-out, 5xx, 408, 429) is tried again after a growing wait.
/// </summary>
internal sealed class OutboxUploader : IDisposable
{
    private readonly AnalyticsOutbox _outbox;
    private readonly Uri _endpoint;
    private readonly string? _token;
    private readonly HttpClient _http;
    private readonly UploadBackoff _backoff;
    private readonly TimeProvider _clock;
    private readonly Log _log;
    private readonly int _batchSize;
    /// <summary>
    /// Used as a flag, so the count is 0 or 1. It may start at 0 because the loop reads the outbox
    /// before it first waits.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly Lock _wakeLock = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _loop;

    private OutboxUploader(AnalyticsOutbox outbox, AnalyticsOptions options, Uri endpoint, Log log)
    {
        _outbox = outbox;
        _endpoint = endpoint;
        _token = options.Token;
        _backoff = new UploadBackoff(options.BackoffBase, options.BackoffMax, options.Jitter);
        _clock = options.Clock;
        _log = log;
        _batchSize = options.BatchSize;
        // No redirects: a redirected POST is not the same request, and the token must not follow it elsewhere.
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = options.RequestTimeout,
        };
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("ringline-analytics", "1"));
    }

    /// <summary>The uploader for these options, or null when events are to stay in the outbox.</summary>
    public static OutboxUploader? Create(AnalyticsOutbox outbox, AnalyticsOptions options, Log log)
    {
        // The outbox runs without an uploader when this returns null: events are still committed,
        // up to its capacity.
        if (options.Endpoint is not { } endpoint)
        {
            log.Info($"analytics: no {AnalyticsOptions.EndpointSetting} set; events stay in the outbox");
            return null;
        }
        // With a token, plain http passes only to a loopback host; without one, plain http to any
        // host passes.
        if (options.Token != null && endpoint.Scheme == Uri.UriSchemeHttp && !endpoint.IsLoopback)
        {
            log.Warning($"analytics: not sending the token in clear text to {AnalyticsOptions.Describe(endpoint)}; " +
                        "use an https URL. Events stay in the outbox");
            return null;
        }
        log.Info($"analytics: uploading events to {AnalyticsOptions.Describe(endpoint)}");
        return new OutboxUploader(outbox, options, endpoint, log);
    }

    public void Start() => _loop = Task.Run(RunAsync);

    /// <summary>Tells the uploader that new events are stored. Cheap; called by the outbox writer.</summary>
    public void Wake()
    {
        lock (_wakeLock)
        {
            // Releasing at count 1 would throw, so the lock makes check and release one step. Ten
            // commits during one upload leave a single wake, which is enough because the loop
            // reads until nothing is queued.
            if (_wake.CurrentCount == 0) _wake.Release();
        }
    }

    private async Task RunAsync()
    {
        // Failed tries in a row, whether in the upload or in the outbox file; any answer other
        // than Retry resets it.
        int failures = 0;
        var stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var batch = _outbox.ReadUploadBatch(_batchSize, out string source);
                if (batch.Count == 0)
                {
                    // No wake is lost between the empty read and this wait: a commit in that gap
                    // leaves the count at 1, and the wait returns at once.
                    await _wake.WaitAsync(stop).ConfigureAwait(false);
                    continue;
                }

                var answer = await PostAsync(source, batch, stop).ConfigureAwait(false);
                if (answer.Kind == AnswerKind.Retry)
                {
                    failures++;
                    var delay = _backoff.Next(failures, answer.RetryAfter);
                    string line = $"analytics upload of {batch.Count} events failed ({answer.Reason}); trying again in {delay.TotalSeconds:0.###} s, events stay in the outbox";
                    // Five failures in a row give one warning and four debug lines, so a long
                    // outage does not fill the log.
                    if (failures == 1) _log.Warning(line);
                    else _log.Debug(line);
                    await Task.Delay(delay, _clock, stop).ConfigureAwait(false);
                    continue;
                }

                if (failures > 0) _log.Info($"analytics upload works again after {failures} failed tries");
                // A refusal resets the count too, since the collector was reached and gave a final
                // answer.
                failures = 0;
                if (answer.Kind == AnswerKind.Delivered)
                {
                    // Delivery is at least once: if the process dies or the delete fails after the
                    // 2xx, the rows are still queued and are posted again.
                    _outbox.RemoveDelivered(batch);
                    _log.Debug($"analytics: delivered {batch.Count} events (#{batch[0].Sequence} to #{batch[^1].Sequence})");
                }
                else
                {
                    // Rejected rows no longer match the queued read. Left queued, they would be
                    // the oldest batch on each pass and hold up all later events.
                    _outbox.SetAside(batch);
                    _log.Warning($"analytics collector refused {batch.Count} events (#{batch[0].Sequence} to #{batch[^1].Sequence}, {answer.Reason}); set aside as rejected");
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                // The outbox file itself failed (disk trouble); the writer reports that, so this only waits.
                failures++;
                var delay = _backoff.Next(failures);
                _log.Debug($"analytics upload paused ({e.GetType().Name}: {e.Message}); trying again in {delay.TotalSeconds:0.###} s");
                try
                {
                    // A cancellation thrown inside this handler is not seen by the catch clause
                    // above, so it needs its own.
                    await Task.Delay(delay, _clock, stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        }
    }

    private async Task<Answer> PostAsync(string source, List<OutboxEntry> batch, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint);
        var content = new ByteArrayContent(AnalyticsJson.Batch(source, batch, _clock.GetUtcNow()));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        request.Content = content;
        if (_token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        try
        {
            // Only the status and headers matter, so the call returns without waiting for the
            // body.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            string reason = $"HTTP {code}";
            // For example 204 is Delivered and 400 is Rejected, while 429, 503 and an unfollowed
            // 302 are Retry.
            if (code is >= 200 and < 300) return new Answer(AnswerKind.Delivered, reason, null);
            if (code is >= 400 and < 500 && response.StatusCode is not (HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests))
                return new Answer(AnswerKind.Rejected, reason, null);
            return new Answer(AnswerKind.Retry, reason, RetryAfter(response));
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            // HttpClient reports its own time-out as a cancellation. The filter keeps the two
            // apart: a real stop passes through to RunAsync and ends the loop.
            return new Answer(AnswerKind.Retry, $"no answer within {_http.Timeout.TotalSeconds:0.###} s", null);
        }
        catch (HttpRequestException e)
        {
            return new Answer(AnswerKind.Retry, e.Message, null);
        }
    }

    private TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta) return delta;
        // The header holds either seconds or a date; a date 30 s ahead of the clock becomes a 30 s
        // wait.
        if (header?.Date is { } date) return date - _clock.GetUtcNow();
        return null;
    }

    /// <summary>Stops at once, cancelling an upload in flight; its events stay queued and go out next time.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        bool finished = true;
        try
        {
            // A loop that was never started counts as finished. If the wait throws, the task has
            // ended with an error, so the flag rightly stays true.
            finished = _loop?.Wait(TimeSpan.FromSeconds(5)) ?? true;
        }
        catch (AggregateException)
        {
        }
        _http.Dispose();
        // A loop still running after 5 s may yet use the stop token, so its source is then left
        // undisposed.
        if (finished) _stop.Dispose();
    }

    private enum AnswerKind
    {
        Delivered,
        Rejected,
        Retry,
    }

    private readonly record struct Answer(AnswerKind Kind, string Reason, TimeSpan? RetryAfter);
}
