namespace Ringline.Engine.Storage;

/// <summary>A key-value store that lives in memory only: for tests, and when progress cannot be saved.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public bool IsPersistent => false;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Type == StoredType.Int ? v.IntValue : defaultValue;

    public void SetInt(string key, int value) => _values[key] = new StoredValue(key, StoredType.Int, value, 0f);

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Type == StoredType.Float ? v.FloatValue : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);

    public void SetFloat(string key, float value) => _values[key] = new StoredValue(key, StoredType.Float, 0, value);

    public IReadOnlyList<StoredValue> Entries()
    {
        var list = new List<StoredValue>(_values.Values);
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }
}
