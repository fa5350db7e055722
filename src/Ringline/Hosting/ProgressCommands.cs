/*
 * Answers the progress commands with text on the given writer and an exit code. For a data folder,
 * Show turns away a damaged or unreadable database first, then prints a table of the entries,
 * followed by warnings that leave the exit code alone. Given an open store, it prints the table
 * only. Reset needs confirmation before it touches the folder, and turns each outcome of the
 * deletion into a message and an exit code.
 */
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Game;

namespace Ringline.Hosting;

/// <summary>"ringline progress show" lists every stored key; "ringline progress reset --yes" deletes them all.</summary>
internal static class ProgressCommands
{
    /// <summary>
    /// Lists the stored progress and says what is wrong with it, changing nothing: a damaged file stays where it
    /// is, bad values are only reported (the next game repairs them), and a read-only folder is named as such.
    /// Exit code 0, or 1 when the file cannot be read at all.
    /// </summary>
    public static int Show(string dataFolder, TextWriter output)
    {
        var found = KeyValueStoreOpener.Inspect(dataFolder);
        // Damage is tested before the general problem below, because a damaged database carries a
        // problem text too and needs its own message.
        if (found.Damaged)
        {
            output.WriteLine($"the progress database {found.DatabasePath} is damaged ({found.Problem}); nothing was changed, and the next game moves it aside and starts afresh");
            return ExitCodes.Failed;
        }
        // A problem fails the command only if the database exists; without one, the listing below
        // still runs.
        if (found.Exists && found.Problem != "")
        {
            output.WriteLine($"the progress database {found.DatabasePath} cannot be read: {found.Problem}");
            return ExitCodes.Failed;
        }
        int code = Show(found.Entries, output);
        foreach (var bad in found.BadRows)
            output.WriteLine($"warning: {bad.Description}; the next game sets {(bad.Key == null ? "nothing from that row" : $"\"{bad.Key}\" to its default")}");
        foreach (var fix in ProgressRepair.Find(found.Entries))
            output.WriteLine($"warning: {fix.Describe()} by the next game");
        if (!found.Writable)
            output.WriteLine($"the data folder {Path.GetDirectoryName(found.DatabasePath)} is read-only: a game there plays this progress but cannot keep any change");
        return code;
    }

    public static int Show(IKeyValueStore store, TextWriter output) => Show(store.Entries(), output);

    private static int Show(IReadOnlyList<StoredValue> entries, TextWriter output)
    {
        if (entries.Count == 0)
        {
            output.WriteLine("no progress stored");
            return ExitCodes.Done;
        }
        // Starts at the header's own length, so short keys cannot push the columns out of line.
        // With a longest key of 5 characters, values start after 5 + 2 + 5 + 2 = 14 characters in
        // header and rows alike.
        int keyWidth = "key".Length;
        foreach (var e in entries) keyWidth = Math.Max(keyWidth, e.Key.Length);
        output.WriteLine($"{"key".PadRight(keyWidth)}  type   value");
        output.WriteLine($"{new string('-', keyWidth)}  -----  -----");
        foreach (var e in entries)
            output.WriteLine($"{e.Key.PadRight(keyWidth)}  {(e.Type == StoredType.Int ? "int" : "float"),-5}  {e}");
        return ExitCodes.Done;
    }

    public static int Reset(string dataFolder, bool confirmed, TextWriter output, Log log)
    {
        if (!confirmed)
        {
            output.WriteLine("this deletes all saved progress (level, money, ink, upgrades, tutorial flags); run 'ringline progress reset --yes' to do it");
            return ExitCodes.Usage;
        }
        // I/O and access errors become a message and a failure code; other exceptions reach the
        // caller.
        try
        {
            switch (StoreAccess.Reset(dataFolder))
            {
                case ResetOutcome.Deleted:
                    log.Info($"progress reset in {dataFolder}");
                    output.WriteLine($"progress reset: the saved progress in {dataFolder} was deleted");
                    return ExitCodes.Done;
                case ResetOutcome.NothingToDelete:
                    output.WriteLine($"progress reset: nothing was saved in {dataFolder}");
                    return ExitCodes.Done;
                // Takes every outcome not named above, so a new ResetOutcome member would be
                // reported as a running game until it gets its own case.
                default:
                    output.WriteLine("progress was not reset: the game is running with this data folder; close it first");
                    return ExitCodes.Busy;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"progress could not be reset: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
