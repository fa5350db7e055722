namespace Ringline.Game;

/// <summary>One stored value that play cannot have written, why, and the value it is put back to.</summary>
public readonly record struct ProgressFix(StoredKey Key, Ringline.Engine.Storage.StoredValue Stored, string Problem, Ringline.Engine.Storage.StoredValue Replacement)
{
    /// <summary>One line: the key, its value, what is wrong with it and what it becomes.</summary>
    public string Describe() => $"\"{Key.Name}\" {Problem}; it is set to {Replacement}";
}
