namespace Ringline.Engine.Analytics;

/// <summary>The states an event row can be in while it waits in the analytics outbox.</summary>
public static class OutboxStatus
{
    /// <summary>Waiting to be uploaded (or kept because no endpoint is set).</summary>
    public const string Queued = "queued";

    /// <summary>The collector refused the batch it was in (a 4xx answer); kept for a look, never re-sent.</summary>
    public const string Rejected = "rejected";
}
