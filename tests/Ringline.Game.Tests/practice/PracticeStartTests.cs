/*
 * Opens the practice scene on an in-memory store and checks what it makes of the saved progress:
 * starting values, tutorial, punching bag and the fight to load. Saved values are put in the store
 * before the run is built, because the scene reads them while loading. Some results can be read
 * straight after construction; others need a frame or more, as with the bar's fill.
 */
using Ringline.Engine.Storage;

namespace Ringline.Game.Tests.practice;

public class PracticeStartTests
{
    [Fact]
    public void A_fresh_install_starts_at_level_one_with_ten_money_and_stores_the_first_ink()
    {
        var store = new MemoryKeyValueStore();
        using var run = new PracticeRun(store);
        run.Frames(1);

        Assert.Equal(10, run.Manager.Money);
        Assert.Equal(1, run.Manager.LevelToLoad);
        foreach (var (level, price) in new[]
        {
            (run.Income.currentMoneyLevel, run.Income.upgradeMoneyPrice),
            (run.Ink.currentInkLevel, run.Ink.upgradeInkPrice),
            (run.Stamina.currentStaminaLevel, run.Stamina.upgradeStaminaPrice),
        })
        {
            Assert.Equal(1, level);
            Assert.Equal(10, price);
        }
        Assert.Equal("10", run.Hud.MoneyText.Text);
        // The fallback of -1 shows that the key was really written, since a missing key would
        // return it.
        Assert.Equal(300f, store.GetFloat("_inkTotalCapacity", -1f));
        Assert.Equal(20f, store.GetFloat("_totalInkPresent", -1f));
        Assert.Equal(10f, run.Stamina.totalStamina);
        // The bar takes a moment to reach its value, 20 of 300 or about 0.067.
        run.Seconds(0.2f);
        Assert.Equal(20f / 300f, run.Hud.inkFill.FillAmount, 3);
        // Nothing but the ink pair and the tutorial flag is written by just opening the scene.
        Assert.Equal(0, store.GetInt("_Money", 0));
    }

    [Fact]
    public void The_tap_tutorial_shows_on_the_first_visit_only_and_goes_once_the_boxer_punches()
    {
        var store = new MemoryKeyValueStore();
        // The first run is closed before the second opens, as both would use the same static
        // managers. The flag is stored on opening, before any tap.
        using (var first = new PracticeRun(store))
        {
            Assert.True(first.Hud.TapTutorial.ActiveSelf);
            Assert.Equal(1, store.GetInt("tapTut", 0));
            first.Tap();
            first.Seconds(0.5f);
            Assert.False(first.Hud.TapTutorial.ActiveSelf);
        }
        using var second = new PracticeRun(store);
        Assert.False(second.Hud.TapTutorial.ActiveSelf);
    }

    /// <summary>
    /// Two levels share a bag: 1 and 2 show index 0, 3 and 4 index 1, and 5 index 2. The loop also
    /// checks that the other bags are hidden.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    public void The_bag_of_the_stored_level_is_the_one_shown(int level, int shown)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_onLevel", level);
        using var run = new PracticeRun(store);
        var bags = run.Manager.AllPunchingBag;
        for (int i = 0; i < bags.Length; i++) Assert.Equal(i == shown, bags[i].ActiveSelf);
        Assert.Equal(level, run.Manager.LevelToLoad);
        // The punches turn and swing the bag that is shown.
        run.Frames(1);
        Assert.Same(bags[shown], run.Boxer.punchingBag.SceneObject);
    }

    [Fact]
    public void From_level_six_a_random_fight_is_played_and_its_bag_shown_while_the_stored_level_stays()
    {
        var seen = new HashSet<int>();
        var store = new MemoryKeyValueStore();
        store.SetInt("_onLevel", 9);
        // The seeds are fixed, so the outcome repeats. With even draws, 40 runs would miss one of
        // the five fights less than once in a thousand.
        for (int seed = 0; seed < 40; seed++)
        {
            using var run = new PracticeRun(store, seed);
            int level = run.Manager.LevelToLoad;
            Assert.InRange(level, 1, 5);
            seen.Add(level);
            int shown = level <= 2 ? 0 : level <= 4 ? 1 : 2;
            Assert.True(run.Manager.AllPunchingBag[shown].ActiveSelf);
            Assert.Equal(9, store.GetInt("_onLevel", 0));
        }
        Assert.Equal(5, seen.Count);
    }

    /// <summary>
    /// Level 0 has no fight and would give no stamina; both are read as 1, which yields the 10
    /// points checked here, and the tap shows that play goes on.
    /// </summary>
    [Fact]
    public void A_damaged_level_or_upgrade_level_below_one_plays_as_one_with_a_warning()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_onLevel", 0);
        store.SetInt("_currentStaminaLevel", 0);
        using var run = new PracticeRun(store);
        run.Frames(1);
        Assert.Equal(1, run.Manager.LevelToLoad);
        Assert.Equal(10f, run.Stamina.totalStamina);
        run.Tap();
        Assert.Equal(0, run.Runtime.ExceptionCount);
        Assert.True(run.Runtime.Log.Contains("level 1 is used"));
    }
}
