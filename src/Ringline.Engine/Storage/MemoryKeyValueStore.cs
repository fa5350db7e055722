namespace Ringline.Engine.Storage;

/// <summary>
/// A key-value store that lives only as long as the process: used by tests and headless scene
/// runs, and as the fallback when the data folder cannot hold a database.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public MemoryKeyValueStore()
    {
    }

    /// <summary>A store that starts with the given entries (the last of a repeated key wins).</summary>
    public MemoryKeyValueStore(IEnumerable<StoredValue> entries)
    {
        foreach (var entry in entries) _values[entry.Key] = entry;
    }

    public bool IsPersistent => false;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Type == StoredType.Int ? entry.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Type == StoredType.Float ? entry.FloatValue : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);

    public void SetInt(string key, int value) => Set(new StoredValue(key, StoredType.Int, value, 0f));

    public void SetFloat(string key, float value) => Set(new StoredValue(key, StoredType.Float, 0, value));

    public void DeleteAll() => _values.Clear();

    public IReadOnlyList<StoredValue> Entries()
    {
        var list = new List<StoredValue>(_values.Values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    internal void Set(in StoredValue entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        _values[entry.Key] = entry;
    }
}
