using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Hosting;

/// <summary>"ringline progress show" lists every stored key; "ringline progress reset --yes" deletes them all.</summary>
internal static class ProgressCommands
{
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

    public static int Reset(IKeyValueStore store, bool confirmed, TextWriter output, Log log)
    {
        if (!confirmed)
        {
            output.WriteLine("this deletes all saved progress (level, money, ink, upgrades, tutorial flags); run 'ringline progress reset --yes' to do it");
            return ExitCodes.Usage;
        }
        try
        {
            int removed = StoreAccess.DeleteAll(store);
            log.Info($"progress reset: {removed} keys deleted");
            output.WriteLine($"progress reset: {removed} keys deleted");
            return ExitCodes.Done;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or InvalidOperationException)
        {
            output.WriteLine($"progress could not be reset: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
