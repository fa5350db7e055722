/*
 * Drives the three practice upgrades (income, ink, stamina) through a PracticeRun over an
 * in-memory store, then reads back the balance, levels, prices, buttons and stored keys. Many
 * tests begin with WithMoney, which writes the balance before the run is built and steps one
 * frame, so the buttons can be read at once. Of maps a Kind to its button, readers and keys, which
 * lets one theory body cover the three upgrades. Some tests press the drawn button and others call
 * Upgrade directly, so both routes to a purchase are exercised.
 */
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Practice;

namespace Ringline.Game.Tests.practice;

public class UpgradeTests
{
    public enum Kind { Income, Ink, Stamina }

    /// <summary>
    /// Level and Price are delegates rather than values, so a tuple taken before a press still
    /// reads the state after it.
    /// </summary>
    private static (UiButton Button, Func<int> Level, Func<int> Price, string LevelKey, string PriceKey, int Step) Of(PracticeRun run, Kind kind) => kind switch
    {
        Kind.Income => (run.Hud.money, () => run.Income.currentMoneyLevel, () => run.Income.upgradeMoneyPrice, "_currentMoneyLevel", "_upgradeMoneyPrice", PracticeScene.IncomePriceStep),
        Kind.Ink => (run.Hud.ink, () => run.Ink.currentInkLevel, () => run.Ink.upgradeInkPrice, "_currentInkLevel", "_upgradeInkPrice", PracticeScene.InkPriceStep),
        _ => (run.Hud.stamina, () => run.Stamina.currentStaminaLevel, () => run.Stamina.upgradeStaminaPrice, "_currentStaminaLevel", "_upgradeStaminaPrice", PracticeScene.StaminaPriceStep),
    };

    private static PracticeRun WithMoney(int money, MemoryKeyValueStore? store = null)
    {
        store ??= new MemoryKeyValueStore();
        // A store passed in keeps its other keys, so a caller can preset levels and prices, but
        // its balance is overwritten here. This has to come before the run is constructed, because
        // the scene takes its starting money from the store.
        store.SetInt("_Money", money);
        var run = new PracticeRun(store);
        run.Frames(1);
        return run;
    }

    [Theory]
    [InlineData(Kind.Income)]
    [InlineData(Kind.Ink)]
    [InlineData(Kind.Stamina)]
    public void A_balance_of_exactly_the_price_buys_the_next_level(Kind kind)
    {
        using var run = WithMoney(10);
        var u = Of(run, kind);
        float stamina = run.Stamina.totalStamina;
        run.Press(u.Button);

        Assert.Equal(0, run.Manager.Money);
        Assert.Equal("0", run.Hud.MoneyText.Text);
        // The fallback of -1 differs from the expected 0, so a key that was never written fails
        // instead of passing for an empty balance.
        Assert.Equal(0, run.Store.GetInt("_Money", -1));
        Assert.Equal(2, u.Level());
        Assert.Equal(2, run.Store.GetInt(u.LevelKey, 0));
        // The first price is 10 and a purchase adds one step to it; with the income step of 100
        // the next price is 110.
        Assert.Equal(10 + u.Step, u.Price());
        Assert.Equal(10 + u.Step, run.Store.GetInt(u.PriceKey, 0));
        Assert.False(u.Button.Interactable);
        // The press bought; it did not punch.
        Assert.Equal(kind == Kind.Stamina ? 20f : stamina, run.Stamina.totalStamina);
        Assert.NotNull(run.Runtime.Find("UpgradeSparkle"));
    }

    [Theory]
    [InlineData(Kind.Income)]
    [InlineData(Kind.Ink)]
    [InlineData(Kind.Stamina)]
    public void One_less_than_the_price_is_greyed_out_from_the_first_frame_and_a_press_says_why_and_changes_nothing(Kind kind)
    {
        using var run = WithMoney(9);
        var u = Of(run, kind);
        Assert.False(u.Button.Interactable);
        // Taken after the first frame, so whatever the scene stores on start-up is in both
        // snapshots and only the press can make them differ.
        var stored = Snapshot((MemoryKeyValueStore)run.Store);
        run.Press(u.Button);

        Assert.Equal(9, run.Manager.Money);
        Assert.Equal(1, u.Level());
        Assert.Equal(10, u.Price());
        Assert.False(u.Button.Interactable);
        Assert.Equal(stored, Snapshot((MemoryKeyValueStore)run.Store));
        Assert.Null(run.Runtime.Find("UpgradeSparkle"));
        // The refusal is said on the pressed button only, and goes again after a moment.
        Assert.Equal(1, run.Hud.Refusals);
        Assert.Equal([kind], RefusalsShown(run));
        // The extra tenth of a second steps clearly past the end of the note, so the check does
        // not hang on a boundary frame.
        run.Seconds(UpgradeRefusal.NoteSeconds + 0.1f);
        Assert.Empty(RefusalsShown(run));
    }

    [Fact]
    public void A_refused_press_shakes_its_button_and_leaves_it_where_it_was()
    {
        using var run = WithMoney(9);
        var rect = run.Hud.ink.Rect;
        float rest = rect.AnchoredPosition.X;
        run.Press(run.Hud.ink);
        // Keeps the largest sideways distance from rest over 30 frames. The range of 4 to 20 asks
        // for a visible shake without fixing its curve, and the exact comparison after the loop
        // asks that no offset is left over.
        float widest = 0f;
        for (int i = 0; i < 30; i++)
        {
            run.Frames(1);
            widest = Math.Max(widest, Math.Abs(rect.AnchoredPosition.X - rest));
        }
        Assert.InRange(widest, 4f, 20f);
        Assert.Equal(rest, rect.AnchoredPosition.X);
    }

    // Every key and value in the store, in a form that compares as a whole.
    private static string Snapshot(MemoryKeyValueStore store) =>
        string.Join("; ", store.Entries().OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e}"));

    /// <summary>
    /// Goes through the kinds in a fixed order and collects those whose note is active, so
    /// comparing with a one-element list also proves that the other two buttons stay silent.
    /// </summary>
    private static List<Kind> RefusalsShown(PracticeRun run)
    {
        var shown = new List<Kind>();
        foreach (var kind in new[] { Kind.Income, Kind.Ink, Kind.Stamina })
            if (Of(run, kind).Button.GetBehaviour<UpgradeRefusal>()!.note.ActiveInHierarchy) shown.Add(kind);
        return shown;
    }

    [Fact]
    public void Prices_grow_by_their_step_and_the_income_shows_on_the_next_punch()
    {
        // The first three income prices, 330 in all: they buy levels 2, 3 and 4 and leave exactly
        // 0.
        using var run = WithMoney(10 + 110 + 210);
        for (int i = 0; i < 3; i++)
        {
            run.Income.Upgrade();
        }
        Assert.Equal(4, run.Income.currentMoneyLevel);
        Assert.Equal(10 + 3 * PracticeScene.IncomePriceStep, run.Income.upgradeMoneyPrice);
        Assert.Equal(0, run.Manager.Money);
        run.TapAndLand();
        // The balance was 0, so it now equals the pay of one punch: 10 a level, hence 40 at level
        // 4.
        Assert.Equal(40, run.Manager.Money);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_ink_upgrade_never_lowers_the_capacity_it_gives_what_the_next_visit_gives(int from)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_currentInkLevel", from);
        // The price is pinned at 10 whatever the level, so a balance of 10 is enough in each case.
        store.SetInt("_upgradeInkPrice", 10);
        float before;
        using (var run = WithMoney(10, store))
        {
            before = store.GetFloat("_inkTotalCapacity", 0f);
            // No capacity was preset, so this value was worked out from the level during start-up:
            // level 3 gives 900.
            Assert.Equal(300f * from, before);
            run.Press(run.Hud.ink);
            Assert.Equal(from + 1, run.Ink.currentInkLevel);
            Assert.Equal(300f * (from + 1), run.Ink.inkTotalCapacity);
            Assert.Equal(300f * (from + 1), store.GetFloat("_inkTotalCapacity", 0f));
            // With nothing stored, a visit starts with 20 ink a level.
            Assert.Equal($"{20 * from} / {300 * (from + 1)}", InkNumbers(run));
            // From level 3, the purchase gives a capacity of 1200, a label of 60 / 1200 and 20 ink
            // a punch. The ink held stays at the old level's 60, as only the capacity grows.
            Assert.Equal(5 * (from + 1), run.Ink.perPunchInk);
            run.Frames(10);
            Assert.Equal(20f * from / (300f * (from + 1)), run.Hud.inkFill.FillAmount, 3);
        }
        // The first run is disposed before this one opens the same store, so it acts as the next
        // visit and must arrive at the capacity the purchase already gave.
        using var next = new PracticeRun(store);
        next.Frames(1);
        Assert.Equal(300f * (from + 1), store.GetFloat("_inkTotalCapacity", 0f));
    }

    private static string InkNumbers(PracticeRun run) => run.Runtime.Find("Ink Numbers")!.GetBehaviour<UiLabel>()!.Text;

    [Fact]
    public void The_stamina_purchase_refills_the_bar_at_once_and_stops_sweat_and_glow()
    {
        using var run = WithMoney(10);
        for (int i = 0; i < 19; i++)
        {
            run.Tap();
            run.Frames(10);
        }
        // These two checks make sure that the nineteen taps really brought on the sweat and the
        // full glow; without them, finding both gone after the purchase would prove nothing.
        Assert.True(run.Stamina.sweatEffect.IsPlaying);
        Assert.Equal(255, run.Stamina.RimAlpha);
        run.Stamina.Upgrade();
        // No frame is stepped between the purchase and these checks, so the refill, the bar and
        // both effects must be settled inside Upgrade itself.
        Assert.Equal(20f, run.Stamina.totalStamina);
        Assert.Equal(1f, run.Hud.staminaFill.FillAmount);
        Assert.Equal(0, run.Stamina.RimAlpha);
        Assert.False(run.Stamina.sweatEffect.IsPlaying);
        // Forty taps at level 2, less the one that follows.
        run.Tap();
        // A full bar of 20 shared over forty taps costs 0.5 a tap, which leaves 19.5.
        Assert.Equal(19.5f, run.Stamina.totalStamina);
    }

    [Fact]
    public void After_a_purchase_every_button_shows_what_the_rest_of_the_money_buys()
    {
        using var run = WithMoney(10);
        run.Press(run.Hud.money);
        Assert.Equal(0, run.Manager.Money);
        Assert.False(run.Hud.ink.Interactable);
        Assert.False(run.Hud.stamina.Interactable);

        // Pressing one that is no longer affordable buys nothing and says why.
        run.Press(run.Hud.ink);
        Assert.False(run.Hud.ink.Interactable);
        Assert.Equal(1, run.Ink.currentInkLevel);
        Assert.Equal(1, run.Hud.Refusals);

        run.TapAndLand();
        // Income at level 2 pays 20, which reaches the untouched prices of 10 for ink and stamina
        // but not the raised income price of 110.
        Assert.Equal(20, run.Manager.Money);
        Assert.True(run.Hud.ink.Interactable);
        Assert.True(run.Hud.stamina.Interactable);
        Assert.False(run.Hud.money.Interactable);
    }

    // The money and prices seen in play: 40 coins against prices of 310, 310 and 110, and a second set where one
    // upgrade is in reach. The buttons' look matches on the first frame, whether the run came from a fight
    // scene (the same runtime) or from a relaunch that reads the stored store.
    [Theory]
    [InlineData(false, 40, 310, 310, 110)]
    [InlineData(true, 40, 310, 310, 110)]
    [InlineData(false, 120, 310, 110, 510)]
    [InlineData(true, 120, 310, 110, 510)]
    public void Each_button_shows_on_the_first_frame_whether_the_stored_money_buys_it(bool afterFight, int money, int incomePrice, int inkPrice, int staminaPrice)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_Money", money);
        store.SetInt("_upgradeMoneyPrice", incomePrice);
        store.SetInt("_upgradeInkPrice", inkPrice);
        store.SetInt("_upgradeStaminaPrice", staminaPrice);
        using var run = new PracticeRun(store);
        if (afterFight)
        {
            run.Runtime.LoadSceneNow(1);
            run.Frames(5);
            run.Runtime.LoadSceneNow(PracticeScene.BuildIndex);
        }
        run.Frames(1);
        // Equality counts as affordable. With 120 against 310, 110 and 510, only the ink button is
        // lit.
        Assert.Equal(money >= incomePrice, run.Hud.money.Interactable);
        Assert.Equal(money >= inkPrice, run.Hud.ink.Interactable);
        Assert.Equal(money >= staminaPrice, run.Hud.stamina.Interactable);
    }
}
