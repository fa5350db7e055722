using Microsoft.Data.Sqlite;

namespace Ringline.Engine.Analytics;

/// <summary>
/// The "ringline analytics" commands: "show" lists the events waiting in the outbox, oldest first, with
/// their status; "clear --yes" empties it. Each returns the program's exit code (0 done, 1 the outbox
/// could not be read or changed, 2 wrong usage). They work while the game runs, too.
/// </summary>
public static class AnalyticsCommands
{
    public const int Done = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    private const string UsageText = "usage: ringline analytics show | ringline analytics clear --yes";

    /// <summary>Runs the words after "analytics" on the command line.</summary>
    public static int Run(IReadOnlyList<string> arguments, string dataFolder, TextWriter output)
    {
        if (arguments.Count == 1 && arguments[0] == "show") return Show(dataFolder, output);
        if (arguments.Count is 1 or 2 && arguments[0] == "clear")
        {
            if (arguments.Count == 1 || arguments[1] == "--yes") return Clear(dataFolder, arguments.Count == 2, output);
        }
        output.WriteLine(UsageText);
        return Usage;
    }

    public static int Show(string dataFolder, TextWriter output)
    {
        string path = OutboxPath(dataFolder);
        if (!File.Exists(path))
        {
            output.WriteLine($"the analytics outbox {path} is empty (no file yet)");
            return Done;
        }
        List<OutboxEntry> entries;
        try
        {
            using var connection = OutboxDatabase.OpenForReading(path);
            entries = OutboxDatabase.ReadAll(connection);
        }
        catch (SqliteException e)
        {
            output.WriteLine($"cannot read the analytics outbox {path}: {e.Message}");
            return Failed;
        }

        if (entries.Count == 0)
        {
            output.WriteLine($"the analytics outbox {path} is empty");
            return Done;
        }
        int rejected = 0;
        foreach (var entry in entries)
            if (entry.Status == OutboxStatus.Rejected) rejected++;
        output.WriteLine($"the analytics outbox {path} holds {entries.Count} events " +
                         $"({entries.Count - rejected} {OutboxStatus.Queued}, {rejected} {OutboxStatus.Rejected}), oldest first:");
        foreach (var entry in entries)
        {
            output.WriteLine($"#{entry.Sequence,-7} {AnalyticsJson.FormatTime(entry.Time)}  {entry.Status,-8}  {entry.Client,-11}  {entry.Name}  {entry.PayloadJson}");
        }
        return Done;
    }

    /// <summary>Empties the outbox; without <paramref name="confirmed"/> (the --yes flag) it only says what it would delete.</summary>
    public static int Clear(string dataFolder, bool confirmed, TextWriter output)
    {
        string path = OutboxPath(dataFolder);
        if (!File.Exists(path))
        {
            output.WriteLine($"the analytics outbox {path} is already empty (no file yet)");
            return Done;
        }
        try
        {
            using var connection = OutboxDatabase.OpenExisting(path);
            if (!confirmed)
            {
                int count = OutboxDatabase.ReadAll(connection).Count;
                output.WriteLine($"this deletes all {count} events in {path} without sending them; run 'ringline analytics clear --yes' to do it");
                return Usage;
            }
            int deleted = OutboxDatabase.Clear(connection);
            output.WriteLine($"deleted {deleted} events from the analytics outbox {path}");
            return Done;
        }
        catch (SqliteException e)
        {
            output.WriteLine($"cannot clear the analytics outbox {path}: {e.Message}");
            return Failed;
        }
    }

    private static string OutboxPath(string dataFolder) => Path.Combine(Path.GetFullPath(dataFolder), OutboxDatabase.FileName);
}
