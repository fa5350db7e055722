/*
 * Runs the same checks against the memory store and the SQLite store, so that callers need not
 * care which one they hold. Each theory takes the kind from Kinds and asks Create for a fresh,
 * empty store. Nothing is flushed or reopened here: the reads must see writes made on the same
 * instance.
 */
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Storage;

/// <summary>What the game sees of either store: defaults, types, and reads that follow writes.</summary>
public sealed class KeyValueStoreReadWriteTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Only SQLite stores are listed here; Dispose closes them before the folder that holds their
    /// file goes.
    /// </summary>
    private readonly List<IDisposable> _opened = new();

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IKeyValueStore Create(string kind)
    {
        if (kind == "memory") return new MemoryKeyValueStore();
        var store = (SqliteKeyValueStore)KeyValueStoreOpener.Open(_folder.Path, Log.InMemory());
        _opened.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AbsentKeysReadAsTheGivenDefault(string kind)
    {
        var store = Create(kind);
        Assert.Equal(1, store.GetInt("_onLevel", 1));
        Assert.Equal(10, store.GetInt("_Money", 10));
        Assert.Equal(-7.5f, store.GetFloat("_totalInkPresent", -7.5f));
        // Without a given default, an absent float reads as 0.
        Assert.Equal(0f, store.GetFloat("_inkTotalCapacity"));
        Assert.Empty(store.Entries());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReadsSeeEachWriteAtOnceAndTheOtherTypeReadsAsAbsent(string kind)
    {
        var store = Create(kind);
        store.SetInt("_Money", 25);
        Assert.Equal(25, store.GetInt("_Money", 10));
        // A key holds one value of one type. Asked for the other type it gives the default, with
        // no conversion from 25 to 25f, and a write of the other type replaces the value.
        Assert.Equal(3f, store.GetFloat("_Money", 3f));
        Assert.Equal(0f, store.GetFloat("_Money"));

        store.SetFloat("_Money", 2.5f);
        Assert.Equal(2.5f, store.GetFloat("_Money"));
        Assert.Equal(10, store.GetInt("_Money", 10));

        // Keys differ by case, so writing _money leaves _Money alone.
        store.SetInt("_money", 4);
        Assert.Equal(4, store.GetInt("_money", 0));
        Assert.Equal(2.5f, store.GetFloat("_Money"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EntriesListEveryKeyOnceInOrdinalKeyOrder(string kind)
    {
        var store = Create(kind);
        // Written out of order on purpose. Ordinal order goes by character code: "M" (77) before
        // "i" (105), and "_" (95) before "t" (116), whereas an order that ignores case would put
        // _inkTotalCapacity first.
        store.SetInt("tapTut", 1);
        store.SetFloat("_totalInkPresent", 20f);
        store.SetInt("_Money", 10);
        // The second write replaces the first, so the list has one entry for the key, with 12.
        store.SetInt("_Money", 12);
        store.SetFloat("_inkTotalCapacity", 300f);

        Assert.Equal(
            new[]
            {
                new StoredValue("_Money", StoredType.Int, 12, 0f),
                new StoredValue("_inkTotalCapacity", StoredType.Float, 0, 300f),
                new StoredValue("_totalInkPresent", StoredType.Float, 0, 20f),
                new StoredValue("tapTut", StoredType.Int, 1, 0f),
            },
            store.Entries());
    }

    public void Dispose()
    {
        foreach (var store in _opened) store.Dispose();
        _folder.Dispose();
    }
}
