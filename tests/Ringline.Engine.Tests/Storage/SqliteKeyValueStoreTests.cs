/*
 * Runs the SQLite store through sessions on one temporary folder: open, write, dispose, then open
 * again and read what reached the disk. The first store has to be disposed before the next is
 * opened, which is why writing sessions sit in their own using blocks. Getters are given defaults
 * that differ from the value expected from the file, so a lost key cannot pass for a saved one.
 */
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Storage;

/// <summary>What the SQLite store keeps from one run of the game to the next.</summary>
public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// IsType demands exactly SqliteKeyValueStore, so a test stops here if the opener hands back
    /// any other kind of store, rather than going on to test that one.
    /// </summary>
    private SqliteKeyValueStore Open(Log? log = null)
    {
        var store = KeyValueStoreOpener.Open(_folder.Path, log ?? Log.InMemory());
        return Assert.IsType<SqliteKeyValueStore>(store);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntReadsBackAfterReopening(int value)
    {
        using (var store = Open()) store.SetInt("_Money", value);

        using var reopened = Open();
        Assert.Equal(value, reopened.GetInt("_Money", 10));
        Assert.True(reopened.IsPersistent);
    }

    [Theory]
    [InlineData(0x00000000)] // 0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x41A00000)] // 20
    [InlineData(unchecked((int)0xBE99999A))] // -0.3
    [InlineData(0x7F7FFFFF)] // largest finite
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(unchecked((int)0xFFC00000))] // the usual NaN
    [InlineData(0x7FC00001)] // NaN with a payload
    [InlineData(0x7F800001)] // signalling NaN
    public void FloatReadsBackBitForBitAfterReopening(int bits)
    {
        // The value travels as its bits because float comparison would hide differences: 0 equals
        // -0, and it cannot tell one NaN from another.
        float value = BitConverter.Int32BitsToSingle(bits);
        using (var store = Open()) store.SetFloat("_totalInkPresent", value);

        using var reopened = Open();
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("_totalInkPresent", 1f)));
        // Entries is a second way to read the value, and Single also shows that the one write left
        // one entry.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.Entries().Single().FloatValue));
    }

    [Fact]
    public void ReopenedStoreHoldsTheLastValueAndTypeOfEveryKeyEvenAfterAFlood()
    {
        var log = Log.InMemory();
        using (var store = Open(log))
        {
            // 20,000 writes over 500 keys make 40 rounds. The last round starts at 19,500, so
            // key3, for example, ends at 19,503.
            for (int i = 0; i < 20_000; i++) store.SetInt("key" + (i % 500), i);
            store.SetFloat("key7", 7.25f); // int replaced by float
            store.SetInt("Key7", 70);      // a different key: case counts
            store.SetFloat("_inkTotalCapacity", 300f);
            store.SetInt("_inkTotalCapacity", 1); // float replaced by int
            // No Flush: Dispose must commit whatever is still queued.
        }

        using var reopened = Open(log);
        // The 500 numbered keys plus Key7 and _inkTotalCapacity. A change of type replaces the
        // entry; a second one beside it would raise the count.
        Assert.Equal(502, reopened.Entries().Count);
        for (int k = 0; k < 500; k++)
        {
            if (k == 7) continue;
            Assert.Equal(19_500 + k, reopened.GetInt("key" + k, -1));
        }
        Assert.Equal(7.25f, reopened.GetFloat("key7"));
        // Reading a float entry as an int gives the default, not 7.25 cut down to 7.
        Assert.Equal(-1, reopened.GetInt("key7", -1));
        Assert.Equal(70, reopened.GetInt("Key7", -1));
        Assert.Equal(1, reopened.GetInt("_inkTotalCapacity", -1));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DeletingAllForgetsEverySavedKeyAndKeepsWhatIsWrittenAfterwards()
    {
        using (var store = Open())
        {
            store.SetInt("_Money", 500);
            store.SetInt("_onLevel", 4);
        }
        // A second session, so DeleteAll has to cover both keys loaded from the file and a write
        // from this run that may not be committed yet.
        using (var store = Open())
        {
            store.SetFloat("_totalInkPresent", 3f); // queued, then deleted with the rest
            store.DeleteAll();
            Assert.Equal(10, store.GetInt("_Money", 10));
            Assert.Empty(store.Entries());
            // Written after the deletion and must survive it, so the store has to apply the two in
            // the order they were called.
            store.SetInt("_onLevel", 1);
        }
        using var reopened = Open();
        Assert.Equal(10, reopened.GetInt("_Money", 10));
        Assert.Equal(-1f, reopened.GetFloat("_totalInkPresent", -1f));
        Assert.Equal(1, reopened.GetInt("_onLevel", 0));
        Assert.Single(reopened.Entries());
    }

    [Fact]
    public void KeysReadFromTheFileAreSavedAgainWhenTheyChange()
    {
        using (var store = Open())
        {
            store.SetInt("_onLevel", 2);
            store.SetFloat("_inkTotalCapacity", 300f);
        }
        // Here the keys were loaded from the file rather than first set in this session, and
        // changing them must still reach the disk.
        using (var store = Open())
        {
            store.SetInt("_onLevel", 3);
            store.SetFloat("_inkTotalCapacity", 200f);
        }

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("_onLevel", 1));
        Assert.Equal(200f, reopened.GetFloat("_inkTotalCapacity"));
    }

    [Fact]
    public void WritingAfterDisposeThrowsButReadsStillWork()
    {
        // No using here, because the store is disposed midway and then used again.
        var store = Open();
        store.SetInt("_onLevel", 3);
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("_onLevel", 4));
        // The refused write must leave the earlier value in place, so this reads 3 and not 4.
        Assert.Equal(3, store.GetInt("_onLevel", 1));
        Assert.False(store.IsPersistent);
    }

    public void Dispose() => _folder.Dispose();
}
