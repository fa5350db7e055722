using BenchmarkDotNet.Attributes;
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;

namespace Ringline.Bench.Analytics;

/// <summary>
/// How long an event lives only in memory: from the game thread's send until the writer has committed it
/// to the outbox file. A process killed inside this window loses that event; one killed after it does not.
/// Each send comes just after the writer's last look, so this is the longest wait: one write interval plus a commit.
/// </summary>
public class AnalyticsDurabilityBenchmarks
{
    private readonly Dictionary<string, string> _values = new() { ["LevelComplete"] = "3" };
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

    [Benchmark]
    public bool SendUntilCommitted()
    {
        _attribution.SendEvent("LevelComplete", _values);
        return _outbox.Flush(Timeout.InfiniteTimeSpan);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        _outbox.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
