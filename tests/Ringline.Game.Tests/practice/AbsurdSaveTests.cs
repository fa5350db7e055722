/*
 * Feeds damaged or extreme progress values through an in-memory store and checks what the game
 * makes of them. One group loads ink below zero into the fight and the practice scene, one runs
 * ProgressRepair over a single bad key at a time, and one plays a punch and a purchase at the top
 * of the integer range. Repair is called directly on the store, while the scene tests read the
 * values through the running managers.
 */
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.practice;

/// <summary>Saved values that play cannot write: read into memory sanely, repaired once, and never wrapped by the economy.</summary>
public class AbsurdSaveTests
{
    [Theory]
    [InlineData("fight")]
    [InlineData("practice")]
    public void Ink_stored_below_zero_is_shown_and_held_as_zero(string scene)
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat("_inkTotalCapacity", 300f);
        store.SetFloat("_totalInkPresent", -0.3f);
        // The store may hold a spend's overshoot: it is not something to repair.
        Assert.Empty(ProgressRepair.Find(store.Entries()));

        // The fight fixture builds its own store from the setup values; the practice run takes the
        // one made above. Both hold the same ink and capacity.
        if (scene == "fight")
        {
            using var f = new FightFixture(new FightSetup { Ink = -0.3f, Capacity = 300f });
            f.StepGameSeconds(0.5f);
            Assert.Equal(0f, f.Ink.totalInkPresent);
            Assert.Equal(0f, f.InkFill.FillAmount);
            Assert.False(f.Store.GetFloat("_totalInkPresent", 1f) < 0f);
        }
        else
        {
            using var run = new PracticeRun(store);
            run.Frames(30);
            Assert.Equal(0f, run.Ink.totalInkPresent);
            Assert.Equal(0f, run.Hud.inkFill.FillAmount);
            Assert.False(store.GetFloat("_totalInkPresent", 1f) < 0f);
        }
    }

    // Each key with a value play cannot have written, and what the repair puts back.
    public static TheoryData<string, object, object> Repairs => new()
    {
        { "_onLevel", 0, 1 }, { "_onLevel", int.MinValue, 1 }, { "_onLevel", int.MaxValue, ProgressRepair.HighestLevel },
        { "_Money", -1, 0 }, { "_Money", int.MinValue, 0 },
        { "tapTut", 7, 1 }, { "dragToMoveTut", -1, 1 }, { "dragToCollectTut", int.MaxValue, 1 },
        { "_currentInkLevel", 0, 1 }, { "_currentMoneyLevel", -1, 1 }, { "_currentStaminaLevel", int.MinValue, 1 },
        { "_upgradeInkPrice", int.MinValue, 10 }, { "_upgradeMoneyPrice", -1, 10 }, { "_upgradeStaminaPrice", 0, 10 },
        { "_inkTotalCapacity", float.NaN, 0f }, { "_inkTotalCapacity", float.NegativeInfinity, 0f }, { "_inkTotalCapacity", -1f, 0f },
        { "_totalInkPresent", float.NaN, 80f }, { "_totalInkPresent", float.PositiveInfinity, 80f },
        { "_totalInkPresent", -2147483648f, 80f }, { "_totalInkPresent", -1f, 80f },
        { "_onLevel", 2.5f, 1 }, { "_totalInkPresent", 3, 80f },
    };

    /// <summary>
    /// The rows cover values out of range and values of the wrong type, such as 2.5 under the
    /// integer key "_onLevel". Negative ink is a matter of degree: -0.3 passes as an overshoot in
    /// the test above, while -1 is repaired to 80.
    /// </summary>
    [Theory]
    [MemberData(nameof(Repairs))]
    public void An_absurd_value_is_repaired_once_with_one_warning_and_the_rest_is_kept(string key, object stored, object repaired)
    {
        var store = new MemoryKeyValueStore();
        // Two healthy neighbours that the repair must leave alone. When the row's own key is one
        // of them, the bad value overwrites it next, and its check further down is skipped.
        store.SetInt("_currentInkLevel", 4);
        store.SetInt("_Money", 120);
        // The boxed value's type picks the setter, so a row can store a float under an integer key
        // or the reverse.
        if (stored is int i) store.SetInt(key, i);
        else store.SetFloat(key, (float)stored);
        var log = Log.InMemory();

        Assert.Equal(1, ProgressRepair.Apply(store, log));

        string line = Assert.Single(log.Lines);
        Assert.Contains($"\"{key}\"", line);
        // The fallback matches no expected value, so a repair that merely deleted the key would
        // fail here.
        if (repaired is int r) Assert.Equal(r, store.GetInt(key, -12345));
        else Assert.Equal((float)repaired, store.GetFloat(key, -12345f));
        if (key != "_currentInkLevel") Assert.Equal(4, store.GetInt("_currentInkLevel", 1));
        if (key != "_Money") Assert.Equal(120, store.GetInt("_Money", 10));
        // A second pass finds nothing, which shows that the repaired values themselves count as
        // valid.
        Assert.Equal(0, ProgressRepair.Apply(store, Log.InMemory()));
    }

    [Theory]
    [InlineData("_currentMoneyLevel")]
    [InlineData("_currentInkLevel")]
    [InlineData("_currentStaminaLevel")]
    public void The_largest_upgrade_level_pays_and_buys_without_wrapping(string levelKey)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(levelKey, int.MaxValue);
        // Only 5 below the limit, so a plain addition of any larger payout would wrap to a
        // negative number.
        store.SetInt("_Money", int.MaxValue - 5);
        store.SetInt("_upgradeMoneyPrice", int.MaxValue - 10);
        store.SetInt("_upgradeInkPrice", int.MaxValue - 10);
        store.SetInt("_upgradeStaminaPrice", int.MaxValue - 10);
        using var run = new PracticeRun(store);
        run.Frames(30);

        // Amounts derived from the largest level must stay positive; a wrapped calculation could
        // turn them negative or zero.
        Assert.True(run.Income.perPunchMoney > 0);
        Assert.True(run.Ink.perPunchInk > 0);
        Assert.True(run.Ink.inkTotalCapacity > 0f);
        Assert.True(run.Stamina.MaximumStamina > 0f);
        run.Manager.punchMoney(run.Manager.EffectPos);
        Assert.Equal(int.MaxValue, run.Manager.Money);

        // The price and the level stop at the largest number instead of wrapping round.
        var button = levelKey switch { "_currentMoneyLevel" => run.Hud.money, "_currentInkLevel" => run.Hud.ink, _ => run.Hud.stamina };
        run.Press(button);
        run.Frames(2);
        Assert.Equal(int.MaxValue, store.GetInt(levelKey, 0));
        // The balance was capped at int.MaxValue by the punch, and the price is int.MaxValue - 10,
        // so 10 is left.
        Assert.Equal(10, store.GetInt("_Money", -1));
        // Sweeps the whole store, because an overflow in a price or level would show up as a
        // negative integer.
        foreach (var e in store.Entries())
            Assert.True(e.Type != StoredType.Int || e.IntValue >= 0, $"{e.Key} wrapped to {e.IntValue}");
    }
}
