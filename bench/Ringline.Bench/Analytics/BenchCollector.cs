/*
 * Binds a free loopback port and serves it from one background loop, chosen at construction:
 * AnswerLoop drains each request and replies 200, while HoldLoop accepts connections and leaves
 * them open unanswered. Endpoint is the address senders should use. Dispose closes the listener,
 * which makes the pending wait throw and so ends the loop, then drops the held connections.
 */
using System.Net;
using System.Net.Sockets;

namespace Ringline.Bench.Analytics;

/// <summary>
/// A collector on 127.0.0.1 for the benchmarks: either one that answers 200 to everything, or one that
/// takes connections and never answers, so the uploader sits in a request for the whole run.
/// </summary>
internal sealed class BenchCollector : IDisposable
{
    private readonly TcpListener? _stalled;
    /// <summary>
    /// Keeps accepted clients referenced, so that none is collected and its socket closed mid-run.
    /// HoldLoop adds on a pool thread, hence the lock here and in Dispose.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    private readonly HttpListener? _accepting;

    private BenchCollector(bool answer)
    {
        // Port 0 lets the system choose a free port, which an HttpListener prefix cannot ask for.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        if (answer)
        {
            // The probe has to release the port before HttpListener can listen on it.
            probe.Stop();
            _accepting = new HttpListener();
            _accepting.Prefixes.Add($"http://127.0.0.1:{port}/ingest/");
            _accepting.Start();
            _ = Task.Run(AnswerLoop);
        }
        else
        {
            _stalled = probe;
            _ = Task.Run(HoldLoop);
        }
        Endpoint = new Uri($"http://127.0.0.1:{port}/ingest/");
    }

    public static BenchCollector Accepting() => new(answer: true);

    public static BenchCollector Stalled() => new(answer: false);

    public Uri Endpoint { get; }

    private async Task AnswerLoop()
    {
        while (_accepting!.IsListening)
        {
            try
            {
                var context = await _accepting.GetContextAsync();
                await context.Request.InputStream.CopyToAsync(Stream.Null);
                context.Response.StatusCode = 200;
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
            {
                // A single failed request leaves the listener running, so the loop carries on.
                if (!_accepting.IsListening) return;
            }
        }
    }

    private async Task HoldLoop()
    {
        while (true)
        {
            try
            {
                var client = await _stalled!.AcceptTcpClientAsync();
                lock (_held) _held.Add(client);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _accepting?.Close();
        _stalled?.Stop();
        lock (_held)
        {
            foreach (var client in _held) client.Dispose();
        }
    }
}
