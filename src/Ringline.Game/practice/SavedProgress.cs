using Ringline.Engine.Storage;

namespace Ringline.Game;

/// <summary>
/// Every key the game keeps in the device store, with its type and the value an absent key reads as.
/// Readers and writers go through these entries, never through loose key strings.
/// </summary>
public static class SavedProgress
{
    /// <summary>The fight level to play next: 1, 2, 3, ...</summary>
    public static readonly StoredKey OnLevel = Int("_onLevel", 1);

    /// <summary>The player's money.</summary>
    public static readonly StoredKey Money = Int("_Money", 10);

    /// <summary>1 once the practice scene's tap tutorial has been shown.</summary>
    public static readonly StoredKey TapTut = Int("tapTut", 0);

    /// <summary>1 once the fight's drag-to-move tutorial has been shown.</summary>
    public static readonly StoredKey DragToMoveTut = Int("dragToMoveTut", 0);

    /// <summary>1 once the fight's collect tutorial has been shown.</summary>
    public static readonly StoredKey DragToCollectTut = Int("dragToCollectTut", 0);

    /// <summary>The ink capacity.</summary>
    public static readonly StoredKey InkTotalCapacity = Float("_inkTotalCapacity", 0f);

    /// <summary>The ink the player holds; the practice ink upgrade reads it with its own default (level × 20).</summary>
    public static readonly StoredKey TotalInkPresent = Float("_totalInkPresent", 0f);

    /// <summary>Level of the ink upgrade.</summary>
    public static readonly StoredKey CurrentInkLevel = Int("_currentInkLevel", 1);

    /// <summary>Price of the next ink upgrade.</summary>
    public static readonly StoredKey UpgradeInkPrice = Int("_upgradeInkPrice", 10);

    /// <summary>Level of the income upgrade.</summary>
    public static readonly StoredKey CurrentMoneyLevel = Int("_currentMoneyLevel", 1);

    /// <summary>Price of the next income upgrade.</summary>
    public static readonly StoredKey UpgradeMoneyPrice = Int("_upgradeMoneyPrice", 10);

    /// <summary>Level of the stamina upgrade.</summary>
    public static readonly StoredKey CurrentStaminaLevel = Int("_currentStaminaLevel", 1);

    /// <summary>Price of the next stamina upgrade.</summary>
    public static readonly StoredKey UpgradeStaminaPrice = Int("_upgradeStaminaPrice", 10);

    /// <summary>How many times the fight's who-is-stronger hint has been shown (it shows the first few times).</summary>
    public static readonly StoredKey PowerHintShown = Int("powerHintShown", 0);

    /// <summary>All fourteen keys, in the order the progress listing shows them.</summary>
    public static readonly IReadOnlyList<StoredKey> All = new[]
    {
        OnLevel, Money, TapTut, DragToMoveTut, DragToCollectTut, InkTotalCapacity, TotalInkPresent,
        CurrentInkLevel, UpgradeInkPrice, CurrentMoneyLevel, UpgradeMoneyPrice, CurrentStaminaLevel, UpgradeStaminaPrice,
        PowerHintShown,
    };

    /// <summary>The entry for a key's text, or null for a key the game does not keep.</summary>
    public static StoredKey? Find(string name)
    {
        foreach (var k in All)
            if (k.Name == name) return k;
        return null;
    }

    public static int Read(this IKeyValueStore store, StoredKey key) => key.Type == StoredType.Int
        ? store.GetInt(key.Name, key.IntDefault)
        : throw WrongType(key, StoredType.Int);

    public static float ReadFloat(this IKeyValueStore store, StoredKey key) => key.Type == StoredType.Float
        ? store.GetFloat(key.Name, key.FloatDefault)
        : throw WrongType(key, StoredType.Float);

    /// <summary>A float key read with a reader's own default for an absent key.</summary>
    public static float ReadFloat(this IKeyValueStore store, StoredKey key, float defaultValue) => key.Type == StoredType.Float
        ? store.GetFloat(key.Name, defaultValue)
        : throw WrongType(key, StoredType.Float);

    public static void Write(this IKeyValueStore store, StoredKey key, int value)
    {
        if (key.Type != StoredType.Int) throw WrongType(key, StoredType.Int);
        store.SetInt(key.Name, value);
    }

    public static void Write(this IKeyValueStore store, StoredKey key, float value)
    {
        if (key.Type != StoredType.Float) throw WrongType(key, StoredType.Float);
        store.SetFloat(key.Name, value);
    }

    private static StoredKey Int(string name, int defaultValue) => new(name, StoredType.Int, defaultValue, 0f);
    private static StoredKey Float(string name, float defaultValue) => new(name, StoredType.Float, 0, defaultValue);

    private static InvalidOperationException WrongType(StoredKey key, StoredType used) =>
        new($"stored key '{key.Name}' is {key.Type.ToString().ToLowerInvariant()}, not {used.ToString().ToLowerInvariant()}");
}
