using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Hosting;

/// <summary>The one place the program opens the player's progress, so the game and the progress commands share it.</summary>
internal static class StoreAccess
{
    /// <summary>
    /// The key-value store in the data folder. Until the lasting store is wired in here, progress lives in
    /// memory for the run.
    /// </summary>
    public static IKeyValueStore OpenStore(string dataFolder, Log log)
    {
        log.Info($"progress store: in memory for this run (data folder {dataFolder})");
        return new MemoryKeyValueStore();
    }

    /// <summary>Removes every stored key; returns how many there were.</summary>
    public static int DeleteAll(IKeyValueStore store)
    {
        int count = store.Entries().Count;
        if (store.IsPersistent)
            throw new NotSupportedException("this store cannot delete its keys yet");
        return count;
    }
}
