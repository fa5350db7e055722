namespace Ringline.Engine.Analytics;

/// <summary>
/// The game-analytics client: progression events made of a status (start, complete, fail) and a
/// progression text such as "Level3". Sending only queues the event in the outbox; it never waits.
/// </summary>
public sealed class ProgressionClient
{
    /// <summary>The client name stored with each of its events.</summary>
    public const string ClientName = "progression";

    /// <summary>The event name of every progression event; status and text go in its values.</summary>
    public const string EventName = "progression";

    private readonly AnalyticsOutbox _outbox;
    private int _initialised;
    private int _earlyEventWarned;

    public ProgressionClient(AnalyticsOutbox outbox)
    {
        _outbox = outbox ?? throw new ArgumentNullException(nameof(outbox));
    }

    public bool IsInitialised => Volatile.Read(ref _initialised) != 0;

    /// <summary>Readies the client; calling it again (as every new controller copy does) changes nothing.</summary>
    public void Initialise()
    {
        if (Interlocked.Exchange(ref _initialised, 1) == 0) _outbox.Log.Info("analytics: game-analytics client initialised");
    }

    /// <summary>Queues a progression event, stored as {"status":"start","progression":"Level3"}.</summary>
    public void SendProgression(ProgressionStatus status, string progression)
    {
        string statusText = status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            ProgressionStatus.Fail => "fail",
            _ => throw new ArgumentOutOfRangeException(nameof(status), status, "a progression status is start (1), complete (2) or fail (3)"),
        };
        ArgumentException.ThrowIfNullOrWhiteSpace(progression);
        // An event sent too early is still kept: losing it would help nobody.
        if (!IsInitialised && Interlocked.Exchange(ref _earlyEventWarned, 1) == 0)
            _outbox.Log.Warning("analytics: progression event sent before the game-analytics client was initialised; queued all the same");
        var slot = _outbox.Rent();
        slot.Start(ClientName, EventName, 2);
        slot.Add("status", statusText);
        slot.Add("progression", progression);
        _outbox.Enqueue(slot);
    }
}
