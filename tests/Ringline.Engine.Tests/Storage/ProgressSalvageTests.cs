/*
 * Checks that a single unreadable cell costs only its own key, in a normal open and in a read-only
 * one. WriteGoodSave stores four keys through the real store, and Execute then spoils the _Money
 * row behind its back. Inspect only reports, a writable Open keeps a copy of the file and removes
 * the bad row, and a read-only Open loads the good rows into memory and leaves the folder
 * untouched. File bytes and directory listings taken beforehand prove which of these wrote
 * anything.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Storage;

/// <summary>A sound progress file with one bad cell keeps every good key; only the bad one falls back, with a warning.</summary>
public sealed class ProgressSalvageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DatabasePath => _folder.Combine("progress.db");

    // Each bad cell as a statement on the row of "_Money" (an int key).
    public static TheoryData<string, string> BadCells => new()
    {
        { "NULL", "UPDATE progress SET int_value = NULL WHERE key = '_Money'" },
        { "REAL", "UPDATE progress SET int_value = 12.5 WHERE key = '_Money'" },
        { "TEXT", "UPDATE progress SET int_value = 'twelve' WHERE key = '_Money'" },
        { "2^63-1", "UPDATE progress SET int_value = 9223372036854775807 WHERE key = '_Money'" },
        { "unknown type", "UPDATE progress SET type = 'text' WHERE key = '_Money'" },
        { "BLOB", "UPDATE progress SET int_value = x'0102' WHERE key = '_Money'" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void One_bad_cell_loses_only_its_key_and_the_file_as_it_was_is_kept_aside(string cell, string damage)
    {
        WriteGoodSave();
        Execute(damage);
        // These bytes serve twice: the database must still equal them after Inspect, and the copy
        // kept aside must equal them after Open.
        byte[] original = File.ReadAllBytes(DatabasePath);

        // A reading look first: it reports the row and changes nothing.
        var before = Directory.GetFiles(_folder.Path);
        var found = KeyValueStoreOpener.Inspect(_folder.Path);
        Assert.False(found.Damaged);
        Assert.Equal("_Money", Assert.Single(found.BadRows).Key);
        // Four keys were saved and one is bad, so three entries remain; the file as a whole does
        // not count as damaged.
        Assert.Equal(3, found.Entries.Count);
        Assert.Equal(before, Directory.GetFiles(_folder.Path));
        Assert.Equal(original, File.ReadAllBytes(DatabasePath));

        var log = Log.InMemory();
        using (var store = Assert.IsType<SqliteKeyValueStore>(KeyValueStoreOpener.Open(_folder.Path, log)))
        {
            // Written as Assert.True so that a failure shows the log, which would say why the good
            // key was lost.
            Assert.True(7 == store.GetInt("_onLevel", 1), string.Join("\n", log.Lines));
            Assert.Equal(4, store.GetInt("_currentInkLevel", 1));
            Assert.Equal(637.25f, store.GetFloat("_totalInkPresent", 0f));
            // The default, not the 55 that was saved: the spoiled value is not guessed at.
            Assert.Equal(10, store.GetInt("_Money", 10));
        }
        string line = Assert.Single(log.Lines);
        Assert.Contains("\"_Money\"", line);
        var keptName = new Regex(@"progress\.db\.corrupt-\d{8}-\d{6}$");
        string kept = Assert.Single(Directory.GetFiles(_folder.Path), path => keptName.IsMatch(path));
        Assert.Contains(Path.GetFileName(kept), line);
        Assert.Equal(original, File.ReadAllBytes(kept));

        // The bad row is gone for good: the next start warns no more and keeps the good keys.
        var again = Log.InMemory();
        using var reopened = Assert.IsType<SqliteKeyValueStore>(KeyValueStoreOpener.Open(_folder.Path, again));
        Assert.Empty(again.Lines);
        // Still three: reading _Money with a default did not write the default back.
        Assert.Equal(3, reopened.Entries().Count);
        // The label only names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = cell;
    }

    [Fact]
    public void A_read_only_open_plays_the_saved_progress_and_writes_nothing()
    {
        WriteGoodSave();
        Execute("UPDATE progress SET int_value = 'twelve' WHERE key = '_Money'");
        byte[] original = File.ReadAllBytes(DatabasePath);
        var before = Directory.GetFiles(_folder.Path);
        var log = Log.InMemory();

        // With writable false the result is a memory store filled from the file, so the saved
        // level 7 is there but later writes stay in memory.
        var store = KeyValueStoreOpener.Open(_folder.Path, log, writable: false);

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.False(store.IsPersistent);
        Assert.Equal(7, store.GetInt("_onLevel", 1));
        Assert.Equal(10, store.GetInt("_Money", 10));
        store.SetInt("_onLevel", 8);
        Assert.Equal(8, store.GetInt("_onLevel", 1));
        Assert.Equal(1, log.Count("will not be kept"));
        // One warning is about not keeping progress and one about the bad key; no copy is set
        // aside, as the unchanged listing below shows.
        Assert.Equal(1, log.Count("\"_Money\""));
        Assert.Equal(before, Directory.GetFiles(_folder.Path));
        Assert.Equal(original, File.ReadAllBytes(DatabasePath));
    }

    /// <summary>
    /// The store is disposed on return, so the file is complete and closed before the caller spoils
    /// it or reads its bytes.
    /// </summary>
    private void WriteGoodSave()
    {
        using var store = (SqliteKeyValueStore)KeyValueStoreOpener.Open(_folder.Path, Log.InMemory());
        store.SetInt("_onLevel", 7);
        store.SetInt("_Money", 55);
        store.SetInt("_currentInkLevel", 4);
        store.SetFloat("_totalInkPresent", 637.25f);
    }

    private void Execute(string sql)
    {
        // The type column's check would refuse an unknown type, as it should for the game; a hand edit gets round it.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA ignore_check_constraints = ON; " + sql;
        command.ExecuteNonQuery();
    }

    public void Dispose() => _folder.Dispose();
}
