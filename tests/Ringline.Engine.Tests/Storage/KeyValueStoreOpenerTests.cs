/*
 * Checks what opening the store yields when the folder or the database is not usable, and when a
 * reset may delete the progress. Open returns an SQLite store where it can: a damaged file is
 * renamed and a new one started, and only a path where no database can be made gives a memory
 * store. The tests judge this by the store's type, the files in the folder and the lines in an
 * in-memory log. WriteDamagedDatabase makes the bad files, and every connection to them must be
 * closed before the bytes are read or cut.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Storage;

/// <summary>Opening the store over a damaged database or an unusable folder, and resetting progress.</summary>
public sealed class KeyValueStoreOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no case sees another's database.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string DatabasePath => _folder.Combine("progress.db");

    // A file that is not a sound progress table; a sound one with bad cells keeps its good keys (ProgressSalvageTests).
    public static TheoryData<string> DamagedDatabases => new() { "not-a-database", "wrong-columns", "truncated", "a-view" };

    [Theory]
    [MemberData(nameof(DamagedDatabases))]
    public void DamagedDatabaseIsMovedAsideAndProgressStartsAfresh(string damage)
    {
        WriteDamagedDatabase(damage);
        // Taken before Open, so that the moved file can be compared byte for byte with what was
        // there.
        byte[] original = File.ReadAllBytes(DatabasePath);
        var log = Log.InMemory();

        using (var store = Assert.IsType<SqliteKeyValueStore>(KeyValueStoreOpener.Open(_folder.Path, log)))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Entries());
            // The default of 10 comes back although some of the damaged files mention _Money:
            // nothing is carried over from them.
            Assert.Equal(10, store.GetInt("_Money", 10));
            store.SetInt("_Money", 42);
        }

        // The name ends in eight digits, a hyphen and six digits; the closing anchor rejects a
        // file with anything after them.
        var movedName = new Regex(@"progress\.db\.corrupt-\d{8}-\d{6}$");
        string moved = Assert.Single(Directory.GetFiles(_folder.Path), path => movedName.IsMatch(path));
        Assert.Equal(original, File.ReadAllBytes(moved));
        string line = Assert.Single(log.Lines);
        Assert.Contains("damaged", line);
        Assert.Contains(Path.GetFileName(moved), line);

        // The second open uses the same log, so the count staying at one shows that the new
        // database was taken as sound.
        using var reopened = Assert.IsType<SqliteKeyValueStore>(KeyValueStoreOpener.Open(_folder.Path, log));
        Assert.Equal(42, reopened.GetInt("_Money", 10));
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("folder-under-a-file")]
    [InlineData("database-is-a-folder")]
    public void UnusableFolderFallsBackToMemoryWithOneWarning(string problem)
    {
        string dataFolder = _folder.Path;
        if (problem == "folder-under-a-file")
        {
            // Root may write anywhere, so "unwritable" is a path no one can create: below a regular file.
            File.WriteAllText(_folder.Combine("file.txt"), "not a folder");
            dataFolder = _folder.Combine("file.txt", "sub");
        }
        else
        {
            // A folder bearing the database's name stands where the file would have to be.
            Directory.CreateDirectory(DatabasePath);
        }
        var log = Log.InMemory();

        var store = KeyValueStoreOpener.Open(dataFolder, log);

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.False(store.IsPersistent);
        string line = Assert.Single(log.Lines);
        Assert.Contains("progress will not be kept", line);
        // The fallback store still serves reads and writes while it lives; it only lacks a file
        // behind it.
        store.SetInt("_onLevel", 2);
        Assert.Equal(2, store.GetInt("_onLevel", 1));
    }

    [Fact]
    public void ResetRefusesWhileTheGameHasTheDatabaseOpenAndDeletesItAfterwards()
    {
        // Reset has three outcomes here, in this order: nothing there yet, refused while a store
        // is open, and deleted once the store is disposed.
        Assert.Equal(ResetOutcome.NothingToDelete, KeyValueStoreOpener.Reset(_folder.Path));

        var store = (SqliteKeyValueStore)KeyValueStoreOpener.Open(_folder.Path, Log.InMemory());
        store.SetInt("_onLevel", 4);
        store.Flush();
        Assert.Equal(ResetOutcome.InUse, KeyValueStoreOpener.Reset(_folder.Path));
        // Writing after the refusal, and reading both keys below, shows that the refused reset
        // harmed neither the open store nor its file.
        store.SetInt("_Money", 30);
        store.Dispose();

        using (var check = (SqliteKeyValueStore)KeyValueStoreOpener.Open(_folder.Path, Log.InMemory()))
        {
            Assert.Equal(4, check.GetInt("_onLevel", 1));
            Assert.Equal(30, check.GetInt("_Money", 10));
        }

        Assert.Equal(ResetOutcome.Deleted, KeyValueStoreOpener.Reset(_folder.Path));
        // The pattern also catches SQLite's companion files, such as a journal, whose names start
        // with the database's.
        Assert.Empty(Directory.GetFiles(_folder.Path, "progress.db*"));
        using var fresh = (SqliteKeyValueStore)KeyValueStoreOpener.Open(_folder.Path, Log.InMemory());
        Assert.Empty(fresh.Entries());
    }

    private void WriteDamagedDatabase(string damage)
    {
        if (damage == "not-a-database")
        {
            File.WriteAllText(DatabasePath, "_onLevel=3\n_Money=120\n");
            return;
        }
        // The store is disposed before the file is cut, so nothing is left to write to it. 400
        // keys of over 50 characters make more than 20 kB of text, so half the length loses whole
        // pages.
        if (damage == "truncated")
        {
            // A real database cut short, as after a disk fault: the header promises pages that are gone.
            using (var store = (SqliteKeyValueStore)KeyValueStoreOpener.Open(_folder.Path, Log.InMemory()))
            {
                for (int i = 0; i < 400; i++) store.SetInt("a rather long key so that the table spans many pages " + i, i);
            }
            using var file = new FileStream(DatabasePath, FileMode.Open);
            file.SetLength(file.Length / 2);
            return;
        }
        // Both are valid SQLite files that open without error. One has a progress table with other
        // column names; in the other, progress is a view and not a table.
        string table = damage == "wrong-columns"
            ? "CREATE TABLE progress (name TEXT, amount INTEGER); INSERT INTO progress VALUES ('_Money', 5);"
            : "CREATE TABLE money (amount INTEGER); INSERT INTO money VALUES (5); CREATE VIEW progress AS SELECT amount FROM money;";
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // stay open while the test reads and Open moves it.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = table;
        command.ExecuteNonQuery();
    }

    public void Dispose() => _folder.Dispose();
}
