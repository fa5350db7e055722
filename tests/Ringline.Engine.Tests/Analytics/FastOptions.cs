/*
 * Shared helpers for the outbox and upload tests: options with short retry waits, a numbered
 * stream of events, the stored form expected for each number, and a polling wait. SendLevels and
 * Expected must change together, because tests compare what was stored or delivered with
 * Expected(i).
 */
using Ringline.Engine.Analytics;

namespace Ringline.Engine.Tests.Analytics;

/// <summary>Analytics options with waits short enough for tests.</summary>
internal static class FastOptions
{
    /// <summary>
    /// The limit for waits that should succeed; they return as soon as they can, so a passing test
    /// rarely spends it.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A null endpoint gives an outbox that stores events without uploading.
    /// </summary>
    public static AnalyticsOptions For(Uri? endpoint, string? token = null, TimeSpan? requestTimeout = null, int capacity = AnalyticsOptions.DefaultCapacity) => new()
    {
        Endpoint = endpoint,
        Token = token,
        BackoffBase = TimeSpan.FromMilliseconds(10),
        BackoffMax = TimeSpan.FromMilliseconds(100),
        RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(10),
        Capacity = capacity,
    };

    /// <summary>Sends the events numbered from..to, alternating the two clients, as the game's level events would.</summary>
    public static void SendLevels(AnalyticsOutbox outbox, int from, int to)
    {
        // Each call makes new clients, so the progression client needs initialising each time to
        // avoid its warning.
        var attribution = new AttributionClient(outbox);
        var progression = new ProgressionClient(outbox);
        progression.Initialise();
        for (int i = from; i <= to; i++)
        {
            if (i % 2 == 1) attribution.SendEvent("LevelStart", new Dictionary<string, string> { ["LevelStart"] = i.ToString() });
            else progression.SendProgression(ProgressionStatus.Start, "Level" + i);
        }
    }

    /// <summary>What <see cref="SendLevels"/> stores for event i, as (client, name, payload JSON).</summary>
    public static (string Client, string Name, string Payload) Expected(int i) => i % 2 == 1
        ? ("attribution", "LevelStart", $"{{\"LevelStart\":\"{i}\"}}")
        : ("progression", "progression", $"{{\"status\":\"start\",\"progression\":\"Level{i}\"}}");

    public static bool WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(5);
        }
        // One last check, in case the condition came true during the final sleep.
        return condition();
    }
}
