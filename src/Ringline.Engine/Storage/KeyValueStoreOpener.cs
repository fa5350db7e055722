using Ringline.Engine.Logging;

namespace Ringline.Engine.Storage;

/// <summary>
/// Opens the key-value store for a data folder and deals with what can be wrong with it, so the
/// game always gets a working store: a damaged database is moved aside and progress starts afresh,
/// and a folder that cannot hold a database gives a memory-only store with one clear warning.
/// </summary>
public static class KeyValueStoreOpener
{
    /// <summary>
    /// The store for <paramref name="dataFolder"/>: a <see cref="SqliteKeyValueStore"/> on
    /// "progress.db" there, or a <see cref="MemoryKeyValueStore"/> (IsPersistent false) when the
    /// folder or file cannot be used. Dispose the result at shutdown when it is <see cref="IDisposable"/>.
    /// </summary>
    public static IKeyValueStore Open(string dataFolder, Log log)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemoryOnly(log, dataFolder, e.Message);
        }

        string path = Path.Combine(folder, ProgressDatabase.FileName);
        var state = ProgressDatabase.TryOpen(path, out var connection, out var entries, out string problem);
        if (state == ProgressDatabaseState.Damaged)
        {
            string moved;
            try
            {
                moved = ProgressDatabase.MoveAside(path, DateTime.Now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return InMemoryOnly(log, folder, $"the progress database is damaged ({problem}) and cannot be moved aside: {e.Message}");
            }
            log.Warning($"the progress database {path} is damaged ({problem}); it was moved to {Path.GetFileName(moved)} and progress starts afresh");
            state = ProgressDatabase.TryOpen(path, out connection, out entries, out problem);
        }
        if (state != ProgressDatabaseState.Opened) return InMemoryOnly(log, folder, problem);
        return new SqliteKeyValueStore(path, connection!, entries, log);
    }

    /// <summary>
    /// Deletes the progress database of <paramref name="dataFolder"/> so the next start begins afresh.
    /// Refuses (<see cref="ResetOutcome.InUse"/>) while a running game has it open. Files moved aside
    /// as damaged are left alone. Throws <see cref="IOException"/> when a file cannot be deleted.
    /// </summary>
    public static ResetOutcome Reset(string dataFolder)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), ProgressDatabase.FileName);
        bool any = File.Exists(path);
        foreach (string suffix in ProgressDatabase.CompanionSuffixes) any |= File.Exists(path + suffix);
        if (!any) return ResetOutcome.NothingToDelete;
        if (File.Exists(path) && ProgressDatabase.IsInUse(path)) return ResetOutcome.InUse;

        // The log goes first: were we stopped half-way, an old log must never meet a new database.
        foreach (string suffix in ProgressDatabase.CompanionSuffixes) File.Delete(path + suffix);
        File.Delete(path);
        return ResetOutcome.Deleted;
    }

    private static MemoryKeyValueStore InMemoryOnly(Log log, string folder, string reason)
    {
        log.Warning($"cannot keep progress in {folder} ({reason}); progress will not be kept after the game closes");
        return new MemoryKeyValueStore();
    }
}
