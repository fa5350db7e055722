/*
 * Runs the game's scenes in the test process at a fixed 60 frames per second, with a bot supplying
 * the touches. The constructor fills the store, builds the runtime and loads the scene; tests then
 * call Step or RunUntil and read Tally, Store and Runtime. Dispose ends the run.
 */
using Ringline.Bot;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Storage;
using Ringline.Game;
using Ringline.Game.Content;

namespace Ringline.Tests.Bot;

/// <summary>The game's scenes run headless in this process, with the bot playing the player's side.</summary>
internal sealed class BotRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly ScriptedInput Input = new();
    public readonly MemoryKeyValueStore Store = new();
    public readonly RoundSystemSO Rounds = new();
    public readonly SceneRuntime Runtime;
    public readonly FightBot Bot;
    public readonly FightTally Tally = new();

    public BotRun(int scene, int seed, float ink = 300f, int level = 0, int width = 1280, int height = 720)
    {
        // These statics outlive a run, so they are cleared here and again in Dispose.
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
        Store.SetFloat("_inkTotalCapacity", ink);
        Store.SetFloat("_totalInkPresent", ink);
        // Level 0 leaves the key unwritten, so a reader gets its own default.
        if (level != 0) Store.SetInt("_onLevel", level);
        Runtime = new SceneRuntime(new RuntimeOptions { Input = Input, Store = Store, Seed = seed, Scenes = GameScenes.Build(Rounds) });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Bot = new FightBot(Runtime, Input);
        Runtime.LoadSceneNow(scene);
    }

    /// <summary>
    /// The order matters: the bot sets its input, the tick consumes it, and the tally reads the
    /// result.
    /// </summary>
    public void Step()
    {
        Bot.BeforeFrame();
        Runtime.Tick(Frame);
        Tally.AfterFrame(Runtime);
    }

    /// <summary>Steps until the condition holds or the game clock passes the limit; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        double end = Runtime.Time.UnscaledTimeAsDouble + seconds;
        while (Runtime.Time.UnscaledTimeAsDouble < end)
        {
            if (condition()) return true;
            Step();
        }
        // The last step may have met the condition just as time ran out.
        return condition();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
    }
}
