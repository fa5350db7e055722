/*
 * Checks that one controller of each kind survives a run and that their operations reach the
 * outbox. Both publish themselves in a static Instance, which outlives any one SceneRuntime, so it
 * is cleared around every test. The single-instance tests make a later copy, by reloading a fight
 * scene or by hand, and expect its object to be destroyed while Instance keeps the first. The
 * others call the operations and read the outbox back as text, or load a scene and look before a
 * frame has run.
 */
using Ringline.Engine.Analytics;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Game.Content;

namespace Ringline.Game.Tests.Analytics;

/// <summary>The two analytics controllers: one of each for the whole run, and the events of their operations.</summary>
public class AnalyticsControllerTests : IDisposable
{
    /// <summary>
    /// xunit creates a new object of this class for each test case, theory rows included, so both
    /// instances are null when a test body starts. Otherwise a controller left by an earlier test
    /// would make the first one built here count as the copy.
    /// </summary>
    public AnalyticsControllerTests() => TouchPlayedLevel.ResetControllers();

    public void Dispose() => TouchPlayedLevel.ResetControllers();

    [Fact]
    public void The_first_fight_scene_s_controllers_serve_every_reload_and_the_copies_in_the_reloaded_scenes_destroy_themselves()
    {
        using var run = new TouchPlayedLevel(2, 1f, seed: 1);
        run.EnterFight(2);
        var gameAnalytics = GameAnalyticsController.Instance!;
        var attribution = AppsFlyerController.Instance!;
        Assert.Same(gameAnalytics.SceneObject, attribution.SceneObject);

        for (int reload = 1; reload <= 2; reload++)
        {
            // The checks come before the next frame, so the reloaded scene's copy must already be
            // destroyed when LoadSceneNow returns.
            run.Runtime.LoadSceneNow(2);
            Assert.Same(gameAnalytics, GameAnalyticsController.Instance);
            Assert.Same(attribution, AppsFlyerController.Instance);
            var live = LiveObjectsNamed(run.Runtime, "Analytics");
            Assert.Same(gameAnalytics.SceneObject, Assert.Single(live));
            // This frame sends the round's start: the entry and two reloads give three starts, to
            // two clients each, hence six events.
            run.Step();
        }
        // One start per round, sent once: the copies sent nothing.
        Assert.Equal(6, run.Events().Count);
    }

    [Fact]
    public void A_second_game_analytics_controller_destroys_itself_and_still_initialises_its_client()
    {
        using var first = new SceneRuntime(new RuntimeOptions());
        var kept = first.Create("Analytics");
        var gameAnalytics = kept.AddBehaviour<GameAnalyticsController>();
        var attribution = kept.AddBehaviour<AppsFlyerController>();
        first.Tick(1f / 60f);

        // A later copy, built as a scene builds it, in a runtime whose client nobody has initialised yet.
        var log = Log.InMemory(verbose: true);
        using var outbox = AnalyticsOutbox.InMemory(log);
        using var second = new SceneRuntime(new RuntimeOptions { Log = log, Analytics = outbox });
        second.BeginBuild();
        var copy = second.Create("Analytics");
        copy.AddBehaviour<GameAnalyticsController>();
        copy.AddBehaviour<AppsFlyerController>();
        second.EndBuild();
        second.Tick(1f / 60f);

        Assert.True(copy.IsDestroyed);
        Assert.Same(gameAnalytics, GameAnalyticsController.Instance);
        Assert.Same(attribution, AppsFlyerController.Instance);
        Assert.False(kept.IsDestroyed);
        // This client belongs to the second runtime, so the kept controller's start in the first
        // cannot account for it.
        Assert.True(second.Analytics.Progression.IsInitialised);
        Assert.Equal(1, log.Count("analytics: game-analytics client initialised"));
    }

    [Fact]
    public void A_second_attribution_controller_alone_destroys_its_object_and_leaves_the_instance()
    {
        // No game analytics controller is present here, so the attribution controller has to
        // destroy the copy by itself.
        using var rt = new SceneRuntime(new RuntimeOptions());
        var attribution = rt.Create("Analytics").AddBehaviour<AppsFlyerController>();
        var copy = rt.Create("Another Analytics");
        copy.AddBehaviour<AppsFlyerController>();
        rt.Tick(1f / 60f);

        Assert.True(copy.IsDestroyed);
        Assert.Same(attribution, AppsFlyerController.Instance);
    }

    /// <summary>
    /// Operation, level, then the expected events as Describe words them: status "start" with
    /// progression "Level12" reads "progression start Level12".
    /// </summary>
    public static TheoryData<string, int, string[]> Operations => new()
    {
        { "start", 12, ["progression start Level12", "attribution LevelStart LevelStart=12"] },
        { "complete", 3, ["progression complete Level3", "attribution LevelComplete LevelComplete=3"] },
        { "fail", 5, ["progression fail Level5", "attribution LevelFail LevelFail=5"] },
    };

    // What reaches the outbox, in the order sent; the start's diagnostic lines are not part of it.
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_event_to_both_clients_in_order(string operation, int level, string[] events)
    {
        var log = Log.InMemory(verbose: true);
        using var outbox = AnalyticsOutbox.InMemory(log);
        using var rt = new SceneRuntime(new RuntimeOptions { Log = log, Analytics = outbox });
        var analytics = rt.Create("Analytics");
        var gameAnalytics = analytics.AddBehaviour<GameAnalyticsController>();
        var attribution = analytics.AddBehaviour<AppsFlyerController>();
        rt.Tick(1f / 60f);

        // Game analytics is called first in each case, which gives the order the rows expect;
        // "fail" takes the default branch.
        switch (operation)
        {
            case "start":
                gameAnalytics.OnLevelStart(level);
                attribution.OnLevelStart(level);
                break;
            case "complete":
                gameAnalytics.OnLevelComplete(level);
                attribution.OnLevelComplete(level);
                break;
            default:
                gameAnalytics.OnLevelFail(level);
                attribution.OnLevelFail(level);
                break;
        }

        // The flush must succeed before the entries are read, or the comparison could run ahead of
        // their storage.
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(events, outbox.ReadEntries().Select(TouchPlayedLevel.Describe));
    }

    [Theory]
    [InlineData(0)] // the practice scene
    [InlineData(GameScenes.FirstFight)]
    [InlineData(GameScenes.LastFight)]
    public void Whichever_scene_the_game_starts_in_the_controllers_exist_before_its_first_frame(int scene)
    {
        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = GameScenes.Build() });
        // No Tick follows, so the instances must be set during the load itself.
        rt.LoadSceneNow(scene);
        Assert.NotNull(GameAnalyticsController.Instance);
        Assert.NotNull(AppsFlyerController.Instance);
        Assert.True(rt.Analytics.Progression.IsInitialised);
    }

    private static List<SceneObject> LiveObjectsNamed(SceneRuntime rt, string name)
    {
        var found = new List<SceneObject>();
        // Destroyed objects are skipped, so a copy that has destroyed itself does not count as a
        // second live one.
        foreach (var o in rt.Objects)
            if (!o.IsDestroyed && o.Name == name) found.Add(o);
        return found;
    }
}
