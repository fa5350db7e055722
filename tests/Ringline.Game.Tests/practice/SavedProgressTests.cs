/*
 * Checks the table of saved keys in `SavedProgress`: the default of each, its type, and its way
 * through the database. Defaults and type errors are tried on an in-memory store, while the round
 * trip opens a real store in a temporary folder, writes every key, closes it and opens it again.
 * Values are derived from a key's index in `All`, so the reading half can recompute what the
 * writing half stored.
 */
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Game.Tests.practice;

public class SavedProgressTests
{
    [Fact]
    public void A_fresh_install_reads_the_starting_progress()
    {
        var store = new MemoryKeyValueStore();
        Assert.Equal(1, store.Read(SavedProgress.OnLevel));
        Assert.Equal(10, store.Read(SavedProgress.Money));
        foreach (var k in new[] { SavedProgress.CurrentInkLevel, SavedProgress.CurrentMoneyLevel, SavedProgress.CurrentStaminaLevel })
            Assert.Equal(1, store.Read(k));
        foreach (var k in new[] { SavedProgress.UpgradeInkPrice, SavedProgress.UpgradeMoneyPrice, SavedProgress.UpgradeStaminaPrice })
            Assert.Equal(10, store.Read(k));
        foreach (var k in new[] { SavedProgress.TapTut, SavedProgress.DragToMoveTut, SavedProgress.DragToCollectTut })
            Assert.Equal(0, store.Read(k));
        Assert.Equal(0f, store.ReadFloat(SavedProgress.InkTotalCapacity));
        // The starting ink has no fixed default; the caller passes its own fallback, here 20 for
        // each of three ink levels.
        Assert.Equal(60f, store.ReadFloat(SavedProgress.TotalInkPresent, 3 * 20f));
    }

    // Every key the game keeps goes to the device's database with its own type and comes back from it, bit
    // for bit, in the next run; read as the other type it is absent.
    [Fact]
    public void Every_key_comes_back_from_the_database_of_the_next_run_with_its_declared_type()
    {
        var folder = Directory.CreateTempSubdirectory("ringline-saved-progress-");
        try
        {
            var log = Log.InMemory();
            var first = KeyValueStoreOpener.Open(folder.FullName, log);
            // Stops here if the opener returned a store that keeps nothing, instead of failing
            // later on missing keys.
            Assert.True(first.IsPersistent);
            for (int i = 0; i < SavedProgress.All.Count; i++)
            {
                var key = SavedProgress.All[i];
                // The overload follows the value's type and must agree with the key's declared
                // type, or the write throws.
                if (key.Type == StoredType.Int) first.Write(key, IntFor(i));
                else first.Write(key, FloatFor(i));
            }
            ((IDisposable)first).Dispose();

            // Opened only after the first store is disposed, so the values must come from the
            // disk.
            var next = KeyValueStoreOpener.Open(folder.FullName, log);
            try
            {
                var entries = next.Entries();
                for (int i = 0; i < SavedProgress.All.Count; i++)
                {
                    var key = SavedProgress.All[i];
                    var entry = Assert.Single(entries, e => e.Key == key.Name);
                    Assert.Equal(key.Type, entry.Type);
                    if (key.Type == StoredType.Int)
                    {
                        Assert.Equal(IntFor(i), next.Read(key));
                        // No test value equals -1, so getting it back proves that the key is
                        // absent under the other type.
                        Assert.Equal(-1f, next.GetFloat(key.Name, -1f));
                    }
                    else
                    {
                        // Comparing bits rules out even the smallest rounding on the way through
                        // the database.
                        Assert.Equal(BitConverter.SingleToInt32Bits(FloatFor(i)), BitConverter.SingleToInt32Bits(next.ReadFloat(key)));
                        Assert.Equal(-1, next.GetInt(key.Name, -1));
                    }
                }
                Assert.Equal(SavedProgress.All.Count, entries.Count);
                Assert.Equal(0, log.ErrorCount);
            }
            finally
            {
                ((IDisposable)next).Dispose();
            }
        }
        finally
        {
            // Runs after the inner `finally` has closed the store, because an open database file
            // can block the deletion on some systems.
            folder.Delete(recursive: true);
        }

        // Values no default could be mistaken for: large, negative, fractional below zero.
        static int IntFor(int i) => i % 2 == 0 ? 1_000_003 * (i + 1) : -(i + 2);
        // Index 0 gives 1234.5678 and index 1 gives -0.6; the integers for the same indexes are
        // 1000003 and -3.
        static float FloatFor(int i) => i % 2 == 0 ? 1234.5678f + i : -0.3f * (i + 1);
    }

    /// <summary>
    /// Saves are found by these exact names, so renaming a key loses its stored value. The lookup
    /// is case-sensitive, and using a key as the wrong type throws instead of converting.
    /// </summary>
    [Fact]
    public void The_table_holds_fourteen_distinct_keys_and_refuses_the_wrong_type()
    {
        Assert.Equal(14, SavedProgress.All.Count);
        Assert.Equal(14, SavedProgress.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(10, SavedProgress.All.Count(k => k.Name.StartsWith('_')));
        Assert.Same(SavedProgress.Money, SavedProgress.Find("_Money"));
        Assert.Null(SavedProgress.Find("_money"));
        var store = new MemoryKeyValueStore();
        Assert.Throws<InvalidOperationException>(() => store.Write(SavedProgress.Money, 1.5f));
        Assert.Throws<InvalidOperationException>(() => store.Read(SavedProgress.InkTotalCapacity));
    }
}
