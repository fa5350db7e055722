/*
 * Takes the data folder away from under an open SQLite store and checks that nothing written is
 * lost. The store keeps the progress in memory as well, so Flush can build the database again once
 * the folder can be made. While it cannot, IsPersistent is false and the store goes on serving
 * reads. Each test reopens the folder at the end to see what really reached the disk.
 */
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Storage;

/// <summary>A data folder that goes away or fails while the game runs loses no progress.</summary>
public sealed class ProgressWriteFailureTests : IDisposable
{
    private readonly TempFolder _root = new();

    /// <summary>
    /// A subfolder of the temporary one, so a test can delete it or put a file in its place while
    /// the root stays.
    /// </summary>
    private string DataFolder => _root.Combine("data");

    [Fact]
    public void RemovedDataFolderIsMadeAgainFromTheProgressInMemory()
    {
        var log = Log.InMemory();
        using (var store = (SqliteKeyValueStore)KeyValueStoreOpener.Open(DataFolder, log))
        {
            store.SetInt("_onLevel", 3);
            store.Flush();
            Directory.Delete(DataFolder, recursive: true);

            // Only this key changes after the folder is gone. The level of 3 read back at the end
            // shows that the whole table was written anew, not just the latest change.
            store.SetFloat("_totalInkPresent", -0.25f);
            store.Flush();

            Assert.True(store.IsPersistent);
            Assert.True(File.Exists(Path.Combine(DataFolder, "progress.db")));
        }

        string line = Assert.Single(log.Lines);
        Assert.Contains("removed", line);
        using var reopened = (SqliteKeyValueStore)KeyValueStoreOpener.Open(DataFolder, Log.InMemory());
        Assert.Equal(3, reopened.GetInt("_onLevel", 1));
        Assert.Equal(-0.25f, reopened.GetFloat("_totalInkPresent"));
    }

    [Fact]
    public void FailingSavesAreLoggedOnceKeptInMemoryAndWrittenWhenTheFolderIsBack()
    {
        var log = Log.InMemory();
        using (var store = (SqliteKeyValueStore)KeyValueStoreOpener.Open(DataFolder, log))
        {
            store.SetInt("_Money", 10);
            store.Flush();
            // The folder is replaced by a file: the database can neither be reached nor made again.
            Directory.Delete(DataFolder, recursive: true);
            File.WriteAllText(DataFolder, "in the way");

            store.SetInt("_Money", 11);
            store.Flush();
            store.SetInt("_currentInkLevel", 2);
            // The second failed flush adds no line to the log, so the failure is reported once and
            // not at every save.
            store.Flush();

            Assert.False(store.IsPersistent);
            Assert.Equal(11, store.GetInt("_Money", 10));
            Assert.Equal(2, store.GetInt("_currentInkLevel", 1));
            Assert.Equal(1, log.Count("cannot save progress"));

            File.Delete(DataFolder);
            // The ink level is not set again after the folder is free, so finding 2 on reopening
            // shows that writes held during the failure are saved too.
            store.SetInt("_Money", 12);
            store.Flush();

            Assert.True(store.IsPersistent);
            Assert.Equal(1, log.Count("saved to"));
        }

        // One line for the failure and one for the recovery.
        Assert.Equal(2, log.Lines.Count);
        using var reopened = (SqliteKeyValueStore)KeyValueStoreOpener.Open(DataFolder, Log.InMemory());
        Assert.Equal(12, reopened.GetInt("_Money", 10));
        Assert.Equal(2, reopened.GetInt("_currentInkLevel", 1));
    }

    public void Dispose() => _root.Dispose();
}
