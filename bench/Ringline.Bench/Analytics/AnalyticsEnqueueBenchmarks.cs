using BenchmarkDotNet.Attributes;
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;

namespace Ringline.Bench.Analytics;

/// <summary>
/// What sending an analytics event costs the game thread (the budget is 20 µs), with no collector, with a
/// collector taking every batch, and with one that never answers. The writer thread commits to a real
/// outbox file all along, so the figures include its competition for the CPU and the queue.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsEnqueueBenchmarks
{
    public enum CollectorKind
    {
        None,
        Accepting,
        Stalled,
    }

    [Params(CollectorKind.None, CollectorKind.Accepting, CollectorKind.Stalled)]
    public CollectorKind Collector { get; set; }

    private readonly Dictionary<string, string> _values = new() { ["LevelStart"] = "3" };
    private string _folder = "";
    private Log _log = null!;
    private BenchCollector? _collector;
    private AnalyticsOutbox _outbox = null!;
    private AttributionClient _attribution = null!;
    private ProgressionClient _progression = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "ringline-bench-analytics-" + Guid.NewGuid().ToString("N"));
        _log = Log.InMemory();
        _log.MinimumLevel = LogLevel.Warning;
        _collector = Collector switch
        {
            CollectorKind.Accepting => BenchCollector.Accepting(),
            CollectorKind.Stalled => BenchCollector.Stalled(),
            _ => null,
        };
        _outbox = AnalyticsOutbox.Open(_folder, _log, new AnalyticsOptions
        {
            Endpoint = _collector?.Endpoint,
            RequestTimeout = TimeSpan.FromHours(1),
        });
        _attribution = new AttributionClient(_outbox);
        _progression = new ProgressionClient(_outbox);
        _progression.Initialise();
    }

    [Benchmark]
    public void AttributionEvent() => _attribution.SendEvent("LevelStart", _values);

    [Benchmark]
    public void ProgressionEvent() => _progression.SendProgression(ProgressionStatus.Start, "Level3");

    [GlobalCleanup]
    public void TearDown()
    {
        _outbox.Dispose();
        _collector?.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
