using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content;

namespace Ringline.Game.Tests.practice;

public class UpgradeTests
{
    public enum Kind { Income, Ink, Stamina }

    private static (UiButton Button, Func<int> Level, Func<int> Price, string LevelKey, string PriceKey, int Step) Of(PracticeRun run, Kind kind) => kind switch
    {
        Kind.Income => (run.Hud.money, () => run.Income.currentMoneyLevel, () => run.Income.upgradeMoneyPrice, "_currentMoneyLevel", "_upgradeMoneyPrice", PracticeScene.IncomePriceStep),
        Kind.Ink => (run.Hud.ink, () => run.Ink.currentInkLevel, () => run.Ink.upgradeInkPrice, "_currentInkLevel", "_upgradeInkPrice", PracticeScene.InkPriceStep),
        _ => (run.Hud.stamina, () => run.Stamina.currentStaminaLevel, () => run.Stamina.upgradeStaminaPrice, "_currentStaminaLevel", "_upgradeStaminaPrice", PracticeScene.StaminaPriceStep),
    };

    private static PracticeRun WithMoney(int money, MemoryKeyValueStore? store = null)
    {
        store ??= new MemoryKeyValueStore();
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
        Assert.Equal(0, run.Store.GetInt("_Money", -1));
        Assert.Equal(2, u.Level());
        Assert.Equal(2, run.Store.GetInt(u.LevelKey, 0));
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
    public void One_less_than_the_price_buys_nothing_and_only_disables_the_button(Kind kind)
    {
        using var run = WithMoney(9);
        var u = Of(run, kind);
        Assert.True(u.Button.Interactable);
        run.Press(u.Button);

        Assert.Equal(9, run.Manager.Money);
        Assert.Equal(1, u.Level());
        Assert.Equal(10, u.Price());
        Assert.False(u.Button.Interactable);
        Assert.Equal(-1, run.Store.GetInt(u.LevelKey, -1));
        Assert.Equal(-1, run.Store.GetInt(u.PriceKey, -1));
        Assert.Null(run.Runtime.Find("UpgradeSparkle"));
    }

    [Fact]
    public void Prices_grow_by_their_step_and_the_income_shows_on_the_next_punch()
    {
        using var run = WithMoney(10 + 110 + 210);
        for (int i = 0; i < 3; i++)
        {
            run.Income.Upgrade();
        }
        Assert.Equal(4, run.Income.currentMoneyLevel);
        Assert.Equal(10 + 3 * PracticeScene.IncomePriceStep, run.Income.upgradeMoneyPrice);
        Assert.Equal(0, run.Manager.Money);
        run.TapAndLand();
        Assert.Equal(40, run.Manager.Money);
    }

    [Fact]
    public void Buying_ink_level_four_lowers_the_capacity_to_800_until_the_next_visit_makes_it_1200()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_currentInkLevel", 3);
        store.SetInt("_upgradeInkPrice", 10);
        using (var run = WithMoney(10, store))
        {
            Assert.Equal(900f, store.GetFloat("_inkTotalCapacity", 0f));
            run.Press(run.Hud.ink);
            Assert.Equal(4, run.Ink.currentInkLevel);
            Assert.Equal(800f, run.Ink.inkTotalCapacity);
            Assert.Equal(800f, store.GetFloat("_inkTotalCapacity", 0f));
            Assert.Equal(20, run.Ink.perPunchInk);
            run.Frames(10);
            Assert.Equal(60f / 800f, run.Hud.inkFill.FillAmount, 3);
        }
        using var next = new PracticeRun(store);
        next.Frames(1);
        Assert.Equal(1200f, store.GetFloat("_inkTotalCapacity", 0f));
        Assert.Equal(60f, store.GetFloat("_totalInkPresent", 0f));
    }

    [Fact]
    public void The_stamina_purchase_refills_the_bar_at_once_and_stops_sweat_and_glow()
    {
        using var run = WithMoney(10);
        for (int i = 0; i < 19; i++)
        {
            run.Tap();
            run.Frames(10);
        }
        Assert.True(run.Stamina.sweatEffect.IsPlaying);
        Assert.Equal(255, run.Stamina.RimAlpha);
        run.Stamina.Upgrade();
        Assert.Equal(20f, run.Stamina.totalStamina);
        Assert.Equal(1f, run.Hud.staminaFill.FillAmount);
        Assert.Equal(0, run.Stamina.RimAlpha);
        Assert.False(run.Stamina.sweatEffect.IsPlaying);
        // Forty taps at level 2, less the one that follows.
        run.Tap();
        Assert.Equal(19.5f, run.Stamina.totalStamina);
    }

    [Fact]
    public void After_a_purchase_the_other_buttons_wait_for_the_next_paid_punch()
    {
        using var run = WithMoney(10);
        run.Press(run.Hud.money);
        Assert.Equal(0, run.Manager.Money);
        Assert.True(run.Hud.ink.Interactable);
        Assert.True(run.Hud.stamina.Interactable);

        // Pressing one that is no longer affordable only disables it.
        run.Press(run.Hud.ink);
        Assert.False(run.Hud.ink.Interactable);
        Assert.Equal(1, run.Ink.currentInkLevel);

        run.TapAndLand();
        Assert.Equal(20, run.Manager.Money);
        Assert.True(run.Hud.ink.Interactable);
        Assert.True(run.Hud.stamina.Interactable);
        Assert.False(run.Hud.money.Interactable);
    }
}
