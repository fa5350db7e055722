using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Hosting;

/// <summary>The one place the program opens the player's progress, so the game and the progress commands share it.</summary>
internal static class StoreAccess
{
    private static readonly Lock PreparingGate = new();
    private static Task? s_preparing;

    /// <summary>
    /// The key-value store in the data folder (SQLite, each write kept at once); a memory-only store, with one
    /// warning in the log, when the folder cannot hold it. Dispose it at exit when it is disposable.
    /// </summary>
    public static IKeyValueStore OpenStore(string dataFolder, Log log, bool writable = true) => KeyValueStoreOpener.Open(dataFolder, log, writable);

    /// <summary>
    /// Loads the database library on a thread of its own (once), while the program takes its data folder and opens
    /// its window: that loading was most of what opening the store took.
    /// </summary>
    public static void StartPreparing()
    {
        lock (PreparingGate)
        {
            s_preparing ??= Task.Factory.StartNew(static () =>
            {
                KeyValueStoreOpener.Prepare();
                StartupTimeline.Mark("store library");
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>Deletes the stored progress of the data folder; refused while a running game holds it.</summary>
    public static ResetOutcome Reset(string dataFolder) => KeyValueStoreOpener.Reset(dataFolder);

    public static void Close(IKeyValueStore store)
    {
        if (store is IDisposable disposable) disposable.Dispose();
    }
}
