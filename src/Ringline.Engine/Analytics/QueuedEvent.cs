namespace Ringline.Engine.Analytics;

/// <summary>An event handed over by the game thread, waiting in memory for the outbox writer.</summary>
internal sealed class QueuedEvent
{
    public QueuedEvent(string client, string name, KeyValuePair<string, string?>[] payload, DateTimeOffset time)
    {
        Client = client;
        Name = name;
        Payload = payload;
        Time = time;
    }

    public string Client { get; }
    public string Name { get; }

    /// <summary>A private copy of the caller's values, so later changes to the caller's map do not leak in.</summary>
    public KeyValuePair<string, string?>[] Payload { get; }

    public DateTimeOffset Time { get; }
}
