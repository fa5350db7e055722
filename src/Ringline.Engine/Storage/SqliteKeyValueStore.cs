using Microsoft.Data.Sqlite;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Storage;

/// <summary>
/// The persistent key-value store: every entry is held in memory for reads, and every write is
/// handed at once to a background thread that commits it to the SQLite file "progress.db" in the
/// data folder. A write costs the game thread a dictionary update and a queue push; it reaches the
/// file within a millisecond or so, which is what lets a killed process keep its progress.
/// Open one through <see cref="KeyValueStoreOpener.Open"/>; call from the game thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private static readonly TimeSpan DefaultFlushTimeout = TimeSpan.FromSeconds(30);

    private readonly MemoryKeyValueStore _values;
    private readonly ProgressWriter _writer;
    private bool _disposed;

    internal SqliteKeyValueStore(string path, SqliteConnection connection, IReadOnlyList<StoredValue> loaded, Log log)
    {
        DatabasePath = path;
        _values = new MemoryKeyValueStore(loaded);
        _writer = new ProgressWriter(path, connection, loaded, log);
    }

    /// <summary>The database file the store writes to.</summary>
    public string DatabasePath { get; }

    public bool IsPersistent => !_disposed && _writer.IsPersistent;

    public int GetInt(string key, int defaultValue) => _values.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => _values.GetFloat(key, defaultValue);

    public float GetFloat(string key) => _values.GetFloat(key, 0f);

    public void SetInt(string key, int value) => Set(new StoredValue(key, StoredType.Int, value, 0f));

    public void SetFloat(string key, float value) => Set(new StoredValue(key, StoredType.Float, 0, value));

    public IReadOnlyList<StoredValue> Entries() => _values.Entries();

    /// <summary>
    /// Waits until every write so far is in the file (for shutdown and tests; the game never needs it).
    /// Throws <see cref="TimeoutException"/> if the disk does not answer within 30 seconds.
    /// </summary>
    public void Flush()
    {
        if (!Flush(DefaultFlushTimeout))
            throw new TimeoutException($"saving progress to {DatabasePath} did not finish within {DefaultFlushTimeout.TotalSeconds} s");
    }

    /// <summary>Waits up to <paramref name="timeout"/> for every write so far to be committed; false on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _writer.Flush(timeout);
    }

    /// <summary>Commits every pending write and closes the file. Reads still work afterwards; writes throw.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.Dispose();
    }

    private void Set(in StoredValue entry)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Set(entry);
        _writer.Enqueue(entry);
    }
}
