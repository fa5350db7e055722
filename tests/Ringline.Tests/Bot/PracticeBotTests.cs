/*
 * Lets the practice bot play the real practice scene until it leaves for a fight. Play steps bot
 * and runtime together, watches the stamina bar on the way and returns an Outcome. The tests
 * differ in what they put in the store beforehand: a level to reach, or prices that rule out
 * buying.
 */
using Ringline.Bot;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Storage;
using Ringline.Game;
using Ringline.Game.Content.Practice;

namespace Ringline.Tests.Bot;

[Collection(InProcessGame.Name)]
public class PracticeBotTests
{
    /// <summary>
    /// TappedWhileDry counts frames, not taps; RestedToFull needs a dry bar first and a full one
    /// later.
    /// </summary>
    private sealed record Outcome(int Scene, double Seconds, bool RestedToFull, int TappedWhileDry, PracticeBot Bot, int Exceptions);

    // Practice with the bot until it leaves for a fight (stand-in fight scenes 1 to 5), or 30 s.
    private static Outcome Play(MemoryKeyValueStore store, RoundSystemSO rounds)
    {
        var input = new ScriptedInput();
        var scenes = new SceneCatalog().Add(0, "Practice", rt => PracticeScene.Build(rt, rounds));
        // Empty scenes are enough here, since only the index the bot leaves for is checked.
        for (int i = 1; i <= 5; i++) scenes.Add(i, $"Fight {i}", static rt => rt.Create("fight stand-in"));
        using var runtime = new SceneRuntime(new RuntimeOptions { Store = store, Input = input, Scenes = scenes, Seed = 5 });
        runtime.LoadSceneNow(0);
        var bot = new PracticeBot(input);
        bool dry = false, rested = false;
        int tappedWhileDry = 0, frames = 0;
        // At most 1800 frames, which is 30 s at 60 a second.
        while (runtime.CurrentSceneIndex == 0 && frames++ < 60 * 30)
        {
            // Fetched before the tick, because the tick may load another scene and clear the
            // instance.
            var stamina = practiceManager.instance!.staminaSystem;
            int tapsBefore = bot.Taps;
            Assert.True(bot.Step(runtime));
            // Judged before the tick, so the stamina is what the bot had when it chose to tap.
            if (bot.Taps > tapsBefore && !stamina.staminaPercentTen()) tappedWhileDry++;
            runtime.Tick(1f / 60f);
            if (practiceManager.instance == null) break;
            // A bar that is full from the start does not count as rested; it must have run dry in
            // an earlier frame.
            if (!stamina.staminaPercentTen()) dry = true;
            else if (dry && stamina.totalStamina >= stamina.MaximumStamina) rested = true;
        }
        // Outside practice the bot must decline the frame.
        Assert.False(bot.Step(runtime));
        return new Outcome(runtime.CurrentSceneIndex, frames / 60.0, rested, tappedWhileDry, bot, runtime.ExceptionCount);
    }

    [Fact]
    public void The_bot_trains_buys_what_it_can_afford_and_starts_the_fight_of_the_level()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_onLevel", 2);
        var rounds = new RoundSystemSO();
        // Marks a round as played, to show below that starting the fight clears it.
        rounds.rounds[0].Round = true;
        var outcome = Play(store, rounds);

        Assert.Equal(2, outcome.Scene);
        Assert.True(outcome.Seconds >= PracticeBot.TrainingSeconds);
        Assert.True(outcome.Bot.Purchases >= 3, $"{outcome.Bot.Purchases} purchases");
        Assert.Equal(1, outcome.Bot.FightsStarted);
        Assert.True(store.GetInt("_currentMoneyLevel", 1) > 1);
        Assert.False(rounds.rounds[0].Round);
        Assert.Equal(0, outcome.Exceptions);
    }

    [Fact]
    public void With_nothing_to_buy_the_bot_rests_when_dry_until_the_bar_is_full()
    {
        var store = new MemoryKeyValueStore();
        // A price of a million each keeps the bot from buying, so its stamina handling is tested
        // alone.
        foreach (var key in new[] { "_upgradeMoneyPrice", "_upgradeInkPrice", "_upgradeStaminaPrice" }) store.SetInt(key, 1_000_000);
        var outcome = Play(store, new RoundSystemSO());

        // No level was stored, so the bot leaves for fight 1.
        Assert.Equal(1, outcome.Scene);
        Assert.True(outcome.RestedToFull);
        Assert.Equal(0, outcome.TappedWhileDry);
        Assert.Equal(0, outcome.Bot.Purchases);
        Assert.True(outcome.Bot.Taps >= 19);
    }
}
