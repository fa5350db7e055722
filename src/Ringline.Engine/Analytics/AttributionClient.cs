namespace Ringline.Engine.Analytics;

/// <summary>
/// The attribution-analytics client: named events with a map of text values (for example "LevelStart"
/// with "LevelStart" = "3"). Sending only queues the event in the outbox; it never waits.
/// </summary>
public sealed class AttributionClient
{
    /// <summary>The client name stored with each of its events.</summary>
    public const string ClientName = "attribution";

    private readonly AnalyticsOutbox _outbox;

    public AttributionClient(AnalyticsOutbox outbox)
    {
        _outbox = outbox ?? throw new ArgumentNullException(nameof(outbox));
    }

    /// <summary>Queues the event. The values are copied at once, so the caller may reuse its map.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(eventName);
        ArgumentNullException.ThrowIfNull(values);
        var payload = new KeyValuePair<string, string?>[values.Count];
        int i = 0;
        foreach (var pair in values)
        {
            if (i == payload.Length) break;
            payload[i++] = new KeyValuePair<string, string?>(pair.Key, pair.Value);
        }
        if (i < payload.Length) Array.Resize(ref payload, i);
        _outbox.Enqueue(ClientName, eventName, payload);
    }
}
