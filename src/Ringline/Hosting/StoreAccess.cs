using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Hosting;

/// <summary>The one place the program opens the player's progress, so the game and the progress commands share it.</summary>
internal static class StoreAccess
{
    /// <summary>
    /// The key-value store in the data folder (SQLite, each write kept at once); a memory-only store, with one
    /// warning in the log, when the folder cannot hold it. Dispose it at exit when it is disposable.
    /// </summary>
    public static IKeyValueStore OpenStore(string dataFolder, Log log, bool writable = true) => KeyValueStoreOpener.Open(dataFolder, log, writable);

    /// <summary>Deletes the stored progress of the data folder; refused while a running game holds it.</summary>
    public static ResetOutcome Reset(string dataFolder) => KeyValueStoreOpener.Reset(dataFolder);

    public static void Close(IKeyValueStore store)
    {
        if (store is IDisposable disposable) disposable.Dispose();
    }
}
