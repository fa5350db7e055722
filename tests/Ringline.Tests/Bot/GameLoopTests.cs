/*
 * Plays the whole loop in one runtime: practice, a fight, practice, a second fight, practice
 * again. Two bots share one scripted input, and the test follows the loop by watching the scene
 * index change between frames. The store and the rounds object live through every scene load, so
 * they carry the progress checked at the end.
 */
using Ringline.Bot;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Storage;
using Ringline.Game;
using Ringline.Game.Content;
using Ringline.Game.Content.Practice;

namespace Ringline.Tests.Bot;

[Collection(InProcessGame.Name)]
public class GameLoopTests
{
    [Fact]
    public void Practice_then_the_fight_of_the_level_then_back_to_practice_with_the_level_counted()
    {
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
        var input = new ScriptedInput();
        var store = new MemoryKeyValueStore();
        var rounds = new RoundSystemSO();
        using var runtime = new SceneRuntime(new RuntimeOptions { Input = input, Store = store, Seed = 4, Scenes = GameScenes.Build(rounds) });
        var practiceBot = new PracticeBot(input);
        var fightBot = new FightBot(runtime, input);
        var tally = new FightTally();
        runtime.LoadSceneNow(PracticeScene.BuildIndex);

        // The run begins in practice, so that visit is already counted; the third visit ends the
        // loop after two fights.
        int practiceVisits = 1, fightsEntered = 0, last = 0;
        bool roundsClearedAtFight = true;
        while (practiceVisits < 3 && runtime.Time.UnscaledTime < 900f)
        {
            // The practice bot returns false outside its scene, which hands the frame to the fight
            // bot; only one of them drives the input.
            if (!practiceBot.Step(runtime)) fightBot.BeforeFrame();
            runtime.Tick(1f / 60f);
            tally.AfterFrame(runtime);
            // A fight reloaded for its next round keeps its index, so it is not counted as a new
            // entry.
            if (runtime.CurrentSceneIndex == last) continue;
            if (runtime.CurrentSceneIndex == PracticeScene.BuildIndex) practiceVisits++;
            else if (last == PracticeScene.BuildIndex)
            {
                fightsEntered++;
                // From the second level on, the fight button cleared the last level's rounds before this scene loaded.
                if (fightsEntered > 1 && !Array.TrueForAll(rounds.rounds, r => !r.Round && !r.player && !r.Enemy)) roundsClearedAtFight = false;
            }
            last = runtime.CurrentSceneIndex;
        }

        Assert.Equal(3, practiceVisits);
        Assert.Equal(2, fightsEntered);
        Assert.True(roundsClearedAtFight);
        Assert.Equal(2, tally.LevelsWon + tally.LevelsLost);
        // The level starts at 1 and only a win raises it: one win and one loss leave 2.
        Assert.Equal(1 + tally.LevelsWon, store.GetInt("_onLevel", 1));
        Assert.Equal(1, store.GetInt("tapTut", 0));
        Assert.True(store.GetInt("_currentMoneyLevel", 1) > 1);
        Assert.Equal(0, runtime.ExceptionCount);
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
    }
}
