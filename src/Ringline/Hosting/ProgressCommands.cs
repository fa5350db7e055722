using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Hosting;

/// <summary>"ringline progress show" lists every stored key; "ringline progress reset --yes" deletes them all.</summary>
internal static class ProgressCommands
{
    public static int Show(string dataFolder, TextWriter output, Log log)
    {
        var store = StoreAccess.OpenStore(dataFolder, log);
        try
        {
            return Show(store, output);
        }
        finally
        {
            StoreAccess.Close(store);
        }
    }

    public static int Show(IKeyValueStore store, TextWriter output)
    {
        var entries = store.Entries();
        if (entries.Count == 0)
        {
            output.WriteLine("no progress stored");
            return ExitCodes.Done;
        }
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
                default:
                    output.WriteLine("progress was not reset: the game is running with this data folder; close it first");
                    return ExitCodes.Failed;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"progress could not be reset: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
