using Microsoft.Data.Sqlite;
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
    /// folder or file cannot be used. When the folder or the file cannot be written (<paramref name="writable"/>
    /// false, or the file is write-protected) the saved progress is read without writing anything and played
    /// from memory, with one warning. Rows with bad cells are dropped one by one, each with a warning, after the
    /// file as it was is copied aside; the good keys are kept. Dispose the result at shutdown when it is
    /// <see cref="IDisposable"/>.
    /// </summary>
    public static IKeyValueStore Open(string dataFolder, Log log, bool writable = true)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(dataFolder);
            if (writable) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemoryOnly(log, dataFolder, e.Message);
        }

        string path = Path.Combine(folder, ProgressDatabase.FileName);
        if (!writable || (File.Exists(path) && !WriteAccess.Allows(path)) || (Directory.Exists(folder) && !WriteAccess.Allows(folder)))
            return ReadOnly(log, folder, path);

        var state = ProgressDatabase.TryOpen(path, out var connection, out var entries, out var badRows, out string problem);
        if (state == ProgressDatabaseState.Salvageable)
        {
            string kept;
            try
            {
                kept = ProgressDatabase.CopyAside(path, DateTime.Now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return InMemoryOnly(log, folder, $"some saved values are bad and the file cannot be kept aside before they are reset: {e.Message}");
            }
            foreach (var bad in badRows)
                log.Warning($"in the progress database {path}, {bad.Description}; {(bad.Key == null ? "the row is dropped" : $"\"{bad.Key}\" goes back to its default")} (the file as it was is kept as {Path.GetFileName(kept)})");
            state = ProgressDatabase.TryOpen(path, out connection, out entries, out _, out problem, dropBadRows: true);
        }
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
            state = ProgressDatabase.TryOpen(path, out connection, out entries, out _, out problem, dropBadRows: true);
        }
        if (state != ProgressDatabaseState.Opened)
        {
            // A file that cannot be opened for writing may still be read: play what was saved.
            if (File.Exists(path) && ProgressDatabase.TryRead(path, out _, out _, out _) == ProgressDatabaseState.Opened)
                return ReadOnly(log, folder, path, problem);
            return InMemoryOnly(log, folder, problem);
        }
        return new SqliteKeyValueStore(path, connection!, entries, log);
    }

    /// <summary>
    /// Loads SQLite and readies the code that opens a database, by opening and closing one in memory, so that the
    /// first <see cref="Open"/> is quick. Touches no file; may run on any thread, before the data folder is taken.
    /// False when SQLite cannot be loaded here, which <see cref="Open"/> then meets and deals with itself.
    /// </summary>
    public static bool Prepare()
    {
        try
        {
            using var connection = new SqliteConnection(ProgressDatabase.ConnectionString(":memory:"));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            command.ExecuteScalar();
            return true;
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            return false;
        }
    }

    /// <summary>
    /// What the progress database of <paramref name="dataFolder"/> holds, read without writing, moving or
    /// creating anything, for the reading commands.
    /// </summary>
    public static ProgressReading Inspect(string dataFolder)
    {
        string folder = Path.GetFullPath(dataFolder);
        string path = Path.Combine(folder, ProgressDatabase.FileName);
        bool writable = (!Directory.Exists(folder) || WriteAccess.Allows(folder)) && (!File.Exists(path) || WriteAccess.Allows(path));
        if (!File.Exists(path))
        {
            string problem = Directory.Exists(path) ? $"{path} is a folder" : "";
            return new ProgressReading(path, exists: problem != "", damaged: false, problem, [], [], writable);
        }
        var state = ProgressDatabase.TryRead(path, out var entries, out var badRows, out string readProblem);
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new ProgressReading(path, exists: true, damaged: state == ProgressDatabaseState.Damaged,
            state == ProgressDatabaseState.Opened ? "" : readProblem, entries, badRows, writable);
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

    private static MemoryKeyValueStore ReadOnly(Log log, string folder, string path, string reason = "")
    {
        var state = ProgressDatabase.TryRead(path, out var entries, out var badRows, out string problem);
        string why = reason == "" ? "the data folder or the progress file is read-only" : reason;
        if (state == ProgressDatabaseState.Opened || !File.Exists(path))
        {
            foreach (var bad in badRows)
                log.Warning($"in the progress database {path}, {bad.Description}; {(bad.Key == null ? "the row is left out" : $"\"{bad.Key}\" plays with its default")}");
            log.Warning($"progress in {folder} is played but will not be kept: {why}");
            return new MemoryKeyValueStore(entries);
        }
        return InMemoryOnly(log, folder, $"{why}, and the progress database cannot be read: {problem}");
    }

    private static MemoryKeyValueStore InMemoryOnly(Log log, string folder, string reason)
    {
        log.Warning($"cannot keep progress in {folder} ({reason}); progress will not be kept after the game closes");
        return new MemoryKeyValueStore();
    }
}
