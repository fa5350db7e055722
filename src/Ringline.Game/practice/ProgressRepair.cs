using System.Globalization;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Game;

/// <summary>
/// Looks over the saved progress for values that play cannot have written (a wrapped sum, a negative price, ink
/// that is not a number) and puts each back to a playable value: a value keeps its meaning where it has one
/// (a negative amount of money is none; a level below 1 is level 1) and otherwise goes back to the key's default.
/// The game repairs the store once at start, one warning per key; the progress listing shows the same findings
/// without changing anything.
/// </summary>
public static class ProgressRepair
{
    /// <summary>The highest level the fights scale to; a stored level above it plays as it (more than anyone plays in a lifetime).</summary>
    public const int HighestLevel = 10_000;

    /// <summary>How far below zero the stored ink may be: the last spend of a fight can overshoot by one vertex.</summary>
    public const float InkOvershoot = 0.3f;

    /// <summary>The lowest price an upgrade can have: prices start at 10 and only grow.</summary>
    public const int LowestPrice = 10;

    /// <summary>Every stored value of the game's keys that needs repair, and what it should be, in the keys' order.</summary>
    public static List<ProgressFix> Find(IReadOnlyList<StoredValue> entries)
    {
        var byKey = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        foreach (var e in entries) byKey[e.Key] = e;
        var fixes = new List<ProgressFix>();
        int inkLevel = byKey.TryGetValue(SavedProgress.CurrentInkLevel.Name, out var il) && il.Type == StoredType.Int ? Math.Max(il.IntValue, 1) : 1;
        foreach (var key in SavedProgress.All)
        {
            if (!byKey.TryGetValue(key.Name, out var stored)) continue;
            if (stored.Type != key.Type)
            {
                fixes.Add(new ProgressFix(key, stored, $"is stored as {TypeName(stored.Type)}, not {TypeName(key.Type)}", DefaultOf(key, inkLevel)));
                continue;
            }
            var fix = key.Type == StoredType.Int ? CheckInt(key, stored) : CheckFloat(key, stored, inkLevel);
            if (fix != null) fixes.Add(fix.Value);
        }
        return fixes;
    }

    /// <summary>Repairs the store: writes every fix of <see cref="Find"/>, each with one warning. Returns how many keys were repaired.</summary>
    public static int Apply(IKeyValueStore store, Log log)
    {
        var fixes = Find(store.Entries());
        foreach (var fix in fixes)
        {
            log.Warning($"saved progress: {fix.Describe()}");
            if (fix.Replacement.Type == StoredType.Int) store.SetInt(fix.Key.Name, fix.Replacement.IntValue);
            else store.SetFloat(fix.Key.Name, fix.Replacement.FloatValue);
        }
        return fixes.Count;
    }

    private static ProgressFix? CheckInt(StoredKey key, StoredValue stored)
    {
        int v = stored.IntValue;
        string shown = v.ToString(CultureInfo.InvariantCulture);
        if (key == SavedProgress.OnLevel)
        {
            if (v < 1) return Int(key, stored, $"is {shown}; levels start at 1", 1);
            if (v > HighestLevel) return Int(key, stored, $"is {shown}; the fights go up to level {HighestLevel}", HighestLevel);
            return null;
        }
        if (key == SavedProgress.Money)
            return v < 0 ? Int(key, stored, $"is {shown}; money never goes below 0", 0) : null;
        if (key == SavedProgress.TapTut || key == SavedProgress.DragToMoveTut || key == SavedProgress.DragToCollectTut)
            return v is 0 or 1 ? null : Int(key, stored, $"is {shown}; a tutorial flag is 0 or 1, and anything else counts as shown", 1);
        if (key == SavedProgress.CurrentInkLevel || key == SavedProgress.CurrentMoneyLevel || key == SavedProgress.CurrentStaminaLevel)
            return v < 1 ? Int(key, stored, $"is {shown}; upgrade levels start at 1", 1) : null;
        if (key == SavedProgress.PowerHintShown)
            return v < 0 ? Int(key, stored, $"is {shown}; a count of hints shown never goes below 0", 0) : null;
        // The three prices.
        return v < LowestPrice ? Int(key, stored, $"is {shown}; prices start at {LowestPrice} and only grow", LowestPrice) : null;
    }

    private static ProgressFix? CheckFloat(StoredKey key, StoredValue stored, int inkLevel)
    {
        float v = stored.FloatValue;
        string shown = v.ToString("R", CultureInfo.InvariantCulture);
        var replacement = DefaultOf(key, inkLevel);
        if (!float.IsFinite(v)) return new ProgressFix(key, stored, $"is {shown}, not a number of ink", replacement);
        if (key == SavedProgress.InkTotalCapacity && v < 0f)
            return new ProgressFix(key, stored, $"is {shown}; a capacity below 0 holds no ink", replacement);
        if (key == SavedProgress.TotalInkPresent && v < -InkOvershoot - 1e-4f)
            return new ProgressFix(key, stored, $"is {shown}; ink is never more than {InkOvershoot.ToString(CultureInfo.InvariantCulture)} below 0", replacement);
        return null;
    }

    // The ink the player holds goes back to its practice reader's default: twenty per ink upgrade level.
    private static StoredValue DefaultOf(StoredKey key, int inkLevel)
    {
        if (key.Type == StoredType.Int) return new StoredValue(key.Name, StoredType.Int, key.IntDefault, 0f);
        float value = key == SavedProgress.TotalInkPresent ? inkLevel * 20f : key.FloatDefault;
        return new StoredValue(key.Name, StoredType.Float, 0, value);
    }

    private static ProgressFix Int(StoredKey key, StoredValue stored, string problem, int value) =>
        new(key, stored, problem, new StoredValue(key.Name, StoredType.Int, value, 0f));

    private static string TypeName(StoredType type) => type == StoredType.Int ? "int" : "float";
}
