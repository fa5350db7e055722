namespace Ringline.Engine.Analytics;

/// <summary>One event row of the analytics outbox, as stored on disk.</summary>
/// <param name="Sequence">Grows by one per event and is never reused, not even after a clear: the event's id.</param>
/// <param name="Client">"attribution" or "progression".</param>
/// <param name="Name">The event name, for example "LevelStart".</param>
/// <param name="PayloadJson">The event's values as a JSON object.</param>
/// <param name="Time">When the game sent the event (UTC, millisecond precision).</param>
/// <param name="Status">One of <see cref="OutboxStatus"/>.</param>
public sealed record OutboxEntry(long Sequence, string Client, string Name, string PayloadJson, DateTimeOffset Time, string Status);
