using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;

namespace Ringline.Bench.Analytics;

/// <summary>
/// The game's usual case: one event now and then, sent while the writer thread sleeps, so the send also
/// finds it on its next look. Each measured call is a single send after the previous one is committed,
/// so caches are cold as in the game; the empty baseline shows what that coldness and the harness cost alone.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 300, invocationCount: 1)]
public class AnalyticsIdleSendBenchmarks
{
    private readonly Dictionary<string, string> _values = new() { ["LevelStart"] = "3" };
    private string _folder = "";
    private Log _log = null!;
    private AnalyticsOutbox _outbox = null!;
    private AttributionClient _attribution = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "ringline-bench-analytics-" + Guid.NewGuid().ToString("N"));
        _log = Log.InMemory();
        _outbox = AnalyticsOutbox.Open(_folder, _log, new AnalyticsOptions());
        _attribution = new AttributionClient(_outbox);
    }

    [IterationSetup]
    public void LetTheWriterSleep()
    {
        _outbox.Flush(Timeout.InfiniteTimeSpan);
        Thread.Sleep(2);
    }

    [Benchmark(Baseline = true)]
    public void EmptyCall()
    {
    }

    [Benchmark]
    public void SendToSleepingWriter() => _attribution.SendEvent("LevelStart", _values);

    [GlobalCleanup]
    public void TearDown()
    {
        _outbox.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
