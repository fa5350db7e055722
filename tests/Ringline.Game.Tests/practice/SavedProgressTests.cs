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
        Assert.Equal(60f, store.ReadFloat(SavedProgress.TotalInkPresent, 3 * 20f));
    }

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
