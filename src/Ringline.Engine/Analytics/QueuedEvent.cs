namespace Ringline.Engine.Analytics;

/// <summary>
/// An event handed over by the game thread, waiting in memory for the outbox writer. Slots are pooled:
/// the game thread fills one, the writer empties it and gives it back, so sending allocates nothing.
/// </summary>
internal sealed class QueuedEvent
{
    private KeyValuePair<string, string?>[] _payload = new KeyValuePair<string, string?>[4];

    public string Client { get; private set; } = "";
    public string Name { get; private set; } = "";
    public DateTimeOffset Time { get; set; }

    /// <summary>How many entries of <see cref="Payload"/> are in use.</summary>
    public int PayloadCount { get; private set; }

    /// <summary>A private copy of the caller's values, so later changes to the caller's map do not leak in.</summary>
    public KeyValuePair<string, string?>[] Payload => _payload;

    public void Start(string client, string name, int valueCount)
    {
        Client = client;
        Name = name;
        PayloadCount = 0;
        if (_payload.Length < valueCount) _payload = new KeyValuePair<string, string?>[valueCount];
    }

    /// <summary>Adds a value; false once the slot holds as many as <see cref="Start"/> was told.</summary>
    public bool Add(string key, string? value)
    {
        if (PayloadCount == _payload.Length) return false;
        _payload[PayloadCount++] = new KeyValuePair<string, string?>(key, value);
        return true;
    }

    /// <summary>Drops the references the slot holds, so a pooled slot keeps no texts alive.</summary>
    public void Clear()
    {
        Array.Clear(_payload, 0, PayloadCount);
        PayloadCount = 0;
        Client = "";
        Name = "";
    }
}
