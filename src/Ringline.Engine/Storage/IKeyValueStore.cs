namespace Ringline.Engine.Storage;

/// <summary>
/// The device key-value store: 32-bit ints and floats by exact, case-sensitive text key.
/// Reads come from memory and see every write at once; a write is handed to storage at once
/// and never waits on the disk. A key read with the other type than it was written reads as absent.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    float GetFloat(string key);
    void SetFloat(string key, float value);

    /// <summary>Forgets every entry (the player's "reset progress"); reads see defaults at once, later writes are kept.</summary>
    void DeleteAll();

    /// <summary>Every stored entry, in key order (for the progress listing).</summary>
    IReadOnlyList<StoredValue> Entries();

    /// <summary>True while writes reach lasting storage; false when the store fell back to memory.</summary>
    bool IsPersistent { get; }
}
