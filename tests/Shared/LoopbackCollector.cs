using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Ringline.Tests.Shared;

/// <summary>One event as the collector received it.</summary>
internal sealed record ReceivedEvent(string Id, string Source, long Sequence, string Client, string Name, string PayloadJson);

/// <summary>One upload as the collector received it, with the status it answered.</summary>
internal sealed record ReceivedBatch(string? Authorization, string Source, IReadOnlyList<ReceivedEvent> Events, int AnsweredStatus);

/// <summary>
/// A real HTTP collector on 127.0.0.1 for the upload tests, in process and against the built program: answers
/// with scripted status codes (200 once the script runs out), can hold every answer back, can sit on one answer
/// past the client's patience, and can be stopped and started again on the same port. It keeps every upload as it
/// arrives, answered or not, and apart from those the answered ones with the status they got.
/// </summary>
/// <remarks>Compiled into both test projects that upload (linked, as neither references the other).</remarks>
internal sealed class LoopbackCollector : IDisposable
{
    private readonly ConcurrentQueue<int> _script = new();
    private readonly List<ReceivedBatch> _batches = new();
    private readonly List<ReceivedEvent> _arrived = new();
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _open = new(true);
    private HttpListener? _listener;
    private int _stallNext;
    private TimeSpan _stallFor;

    public LoopbackCollector(bool start = true)
    {
        Port = FreePort();
        if (start) Start();
    }

    public int Port { get; }

    public Uri Endpoint => new($"http://127.0.0.1:{Port}/ingest/");

    /// <summary>Requests that have reached the handler (answered or not).</summary>
    public int RequestsSeen => Volatile.Read(ref _requestsSeen);
    private int _requestsSeen;

    public void Start()
    {
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/ingest/");
        listener.Start();
        _listener = listener;
        _ = Task.Run(() => AcceptLoop(listener));
    }

    public void Stop()
    {
        var listener = _listener;
        _listener = null;
        listener?.Close();
    }

    /// <summary>The next answers, in order; after them every request gets 200.</summary>
    public void Answer(params int[] statuses)
    {
        foreach (int status in statuses) _script.Enqueue(status);
    }

    /// <summary>Holds every answer back until <see cref="Release"/>.</summary>
    public void Hold() => _open.Reset();

    public void Release() => _open.Set();

    /// <summary>Takes the next request in full but answers it only after <paramref name="delay"/>, so the client gives up first.</summary>
    public void StallNext(TimeSpan delay)
    {
        _stallFor = delay;
        Volatile.Write(ref _stallNext, 1);
    }

    /// <summary>The answered uploads, in the order they were answered.</summary>
    public IReadOnlyList<ReceivedBatch> Batches
    {
        get { lock (_gate) return _batches.ToArray(); }
    }

    /// <summary>Events of the batches answered with a 2xx, in arrival order.</summary>
    public IReadOnlyList<ReceivedEvent> Accepted
    {
        get
        {
            var accepted = new List<ReceivedEvent>();
            foreach (var batch in Batches)
                if (batch.AnsweredStatus is >= 200 and < 300) accepted.AddRange(batch.Events);
            return accepted;
        }
    }

    /// <summary>Every event of every upload as it arrived, answered or not, repeats included.</summary>
    public IReadOnlyList<ReceivedEvent> Arrived
    {
        get { lock (_gate) return _arrived.ToArray(); }
    }

    /// <summary>The events as a collector keeps them: the first arrival of each id.</summary>
    public IReadOnlyList<ReceivedEvent> ArrivedOnce
    {
        get
        {
            var seen = new HashSet<string>();
            var once = new List<ReceivedEvent>();
            foreach (var e in Arrived)
                if (seen.Add(e.Id)) once.Add(e);
            return once;
        }
    }

    /// <summary>Waits (bounded, so a broken uploader fails the test instead of hanging it) until the condition holds.</summary>
    public bool WaitUntil(Func<LoopbackCollector, bool> condition, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition(this)) return true;
            Thread.Sleep(5);
        }
        return condition(this);
    }

    public bool WaitForAccepted(int count) => WaitUntil(c => c.Accepted.Count >= count);

    private async Task AcceptLoop(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Handle(context));
        }
    }

    private void Handle(HttpListenerContext context)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream)) body = reader.ReadToEnd();
            Interlocked.Increment(ref _requestsSeen);
            var (source, events) = Parse(body);
            lock (_gate) _arrived.AddRange(events);
            if (Interlocked.Exchange(ref _stallNext, 0) == 1) Thread.Sleep(_stallFor);
            _open.Wait(TimeSpan.FromSeconds(30));
            int status = _script.TryDequeue(out int scripted) ? scripted : 200;

            var batch = new ReceivedBatch(context.Request.Headers["Authorization"], source, events, status);
            lock (_gate) _batches.Add(batch);

            context.Response.StatusCode = status;
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up on this request (a stalled answer, or it was killed); it will send the batch again.
        }
    }

    private static (string Source, List<ReceivedEvent> Events) Parse(string body)
    {
        using var document = JsonDocument.Parse(body);
        string source = document.RootElement.GetProperty("source").GetString()!;
        var events = new List<ReceivedEvent>();
        foreach (var e in document.RootElement.GetProperty("events").EnumerateArray())
        {
            events.Add(new ReceivedEvent(
                e.GetProperty("id").GetString()!, source, e.GetProperty("sequence").GetInt64(),
                e.GetProperty("client").GetString()!, e.GetProperty("name").GetString()!,
                e.GetProperty("payload").GetRawText()));
        }
        return (source, events);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _open.Set();
        Stop();
    }
}
