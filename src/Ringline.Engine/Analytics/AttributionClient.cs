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
        var slot = _outbox.Rent();
        slot.Start(ClientName, eventName, values.Count);
        // A plain dictionary is walked with its struct enumerator: no allocation on the game thread.
        if (values is Dictionary<string, string> dictionary)
        {
            foreach (var pair in dictionary)
                if (!slot.Add(pair.Key, pair.Value)) break;
        }
        else
        {
            foreach (var pair in values)
                if (!slot.Add(pair.Key, pair.Value)) break;
        }
        _outbox.Enqueue(slot);
    }
}
