/*
 * Checks the ways out of the practice scene: which fight is loaded, what is reset on leaving and
 * what survives the change of scene. The tests seed the stored level, start a PracticeRun, leave
 * by the fight button or by LoadLevel, and then read the runtime's current scene index.
 */
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Practice;

namespace Ringline.Game.Tests.practice;

public class LeavingTests
{
    /// <summary>
    /// Finds the button in the scene now loaded, so it has to be called before leaving practice.
    /// </summary>
    private static UiButton FightButton(PracticeRun run) => run.Runtime.Find(PracticeHud.FightButtonName)!.GetBehaviour<UiButton>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_fight_button_clears_the_round_tally_and_opens_the_fight_of_the_level(int level)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_onLevel", level);
        var rounds = new RoundSystemSO();
        foreach (var r in rounds.rounds)
        {
            // Every flag is raised first, so the cleared tally checked below can only come from
            // the button.
            r.Round = true;
            r.player = true;
            r.Enemy = true;
        }
        using var run = new PracticeRun(store, rounds: rounds);
        run.Frames(1);
        run.Press(FightButton(run));
        Assert.Equal(level, run.Runtime.CurrentSceneIndex);
        Assert.All(rounds.rounds, r => Assert.False(r.Round || r.player || r.Enemy));
        Assert.Null(practiceManager.instance);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-7)]
    public void LoadLevel_loads_the_level_whatever_its_argument(int argument)
    {
        // No argument in the rows equals the stored level 2, so loading by argument would be
        // noticed.
        var store = new MemoryKeyValueStore();
        store.SetInt("_onLevel", 2);
        using var run = new PracticeRun(store);
        run.Manager.LoadLevel(argument);
        run.Frames(1);
        Assert.Equal(2, run.Runtime.CurrentSceneIndex);
    }

    [Fact]
    public void Past_level_five_the_button_opens_the_random_fight_the_bag_was_chosen_for()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_onLevel", 12);
        using var run = new PracticeRun(store, seed: 3);
        // Read before the press, because the manager belongs to the scene being left.
        int chosen = run.Manager.LevelToLoad;
        run.Frames(1);
        run.Press(FightButton(run));
        Assert.Equal(chosen, run.Runtime.CurrentSceneIndex);
        Assert.Equal(12, store.GetInt("_onLevel", 0));
    }

    [Fact]
    public void The_scene_carries_one_analytics_object_that_outlives_it()
    {
        using var run = new PracticeRun();
        run.Frames(1);
        // The controllers are reached through statics, so this ties them to this run's runtime.
        Assert.Same(run.Runtime, GameAnalyticsController.Instance!.Runtime);
        Assert.Same(run.Runtime, AppsFlyerController.Instance!.Runtime);
        // The reference is kept from before the change of scene, to show that the same object
        // lives on.
        var analytics = GameAnalyticsController.Instance!.SceneObject;
        run.Press(FightButton(run));
        Assert.False(analytics.IsDestroyed);
        Assert.Same(analytics, AppsFlyerController.Instance!.SceneObject);
    }
}
