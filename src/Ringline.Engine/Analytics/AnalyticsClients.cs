using Ringline.Engine.Logging;

namespace Ringline.Engine.Analytics;

/// <summary>
/// The two analytics clients the game talks to, over one outbox. A runtime made without an outbox gets an
/// in-memory one the first time the game sends something, so headless scenes and tests need no setup.
/// </summary>
public sealed class AnalyticsClients : IDisposable
{
    private readonly Log _log;
    private AnalyticsOutbox? _outbox;
    private AttributionClient? _attribution;
    private ProgressionClient? _progression;
    private readonly bool _ownsOutbox;

    public AnalyticsClients(AnalyticsOutbox? outbox, Log log)
    {
        _outbox = outbox;
        _log = log;
        _ownsOutbox = outbox == null;
    }

    public AnalyticsOutbox Outbox => _outbox ??= AnalyticsOutbox.InMemory(_log);

    public AttributionClient Attribution => _attribution ??= new AttributionClient(Outbox);

    public ProgressionClient Progression => _progression ??= new ProgressionClient(Outbox);

    public void Dispose()
    {
        if (_ownsOutbox) _outbox?.Dispose();
    }
}
