using Microsoft.Data.Sqlite;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Storage;

/// <summary>
/// The persistent key-value store: every entry is held in memory for reads, and every write is
/// handed at once to a background thread that commits it to the SQLite file "progress.db" in the
/// data folder. A write costs the game thread a dictionary look-up and, unless that key is already
/// waiting, a queue push; it reaches the file within a few milliseconds, so a killed process keeps its progress.
/// Open one through <see cref="KeyValueStoreOpener.Open"/>; call from the game thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private static readonly TimeSpan DefaultFlushTimeout = TimeSpan.FromSeconds(30);

    private readonly Dictionary<string, ProgressSlot> _slots = new(StringComparer.Ordinal);
    private readonly ProgressWriter _writer;
    private bool _disposed;

    internal SqliteKeyValueStore(string path, SqliteConnection connection, IReadOnlyList<StoredValue> loaded, Log log)
    {
        DatabasePath = path;
        foreach (var entry in loaded) _slots[entry.Key] = new ProgressSlot(entry);
        _writer = new ProgressWriter(path, connection, loaded, log);
    }

    /// <summary>The database file the store writes to.</summary>
    public string DatabasePath { get; }

    public bool IsPersistent => !_disposed && _writer.IsPersistent;

    public int GetInt(string key, int defaultValue) =>
        _slots.TryGetValue(key, out var slot) && slot.Type == StoredType.Int ? slot.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _slots.TryGetValue(key, out var slot) && slot.Type == StoredType.Float ? BitConverter.Int32BitsToSingle(slot.Bits) : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);

    public void SetInt(string key, int value) => Set(key, StoredType.Int, value);

    public void SetFloat(string key, float value) => Set(key, StoredType.Float, BitConverter.SingleToInt32Bits(value));

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Writes from here on go to fresh slots, queued behind the writer's deletion.
        _slots.Clear();
        _writer.DeleteAll();
    }

    public IReadOnlyList<StoredValue> Entries()
    {
        var list = new List<StoredValue>(_slots.Count);
        foreach (var slot in _slots.Values) list.Add(slot.Value);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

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

    private void Set(string key, StoredType type, int bits)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _writer.Changed(Slot(key), type, bits);
    }

    private ProgressSlot Slot(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_slots, key, out _);
        return slot ??= new ProgressSlot(key);
    }
}
