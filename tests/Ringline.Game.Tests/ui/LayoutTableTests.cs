/*
 * Brings the game to a named state, then changes the window size under that one running scene and
 * gathers the layout problems found at each size. Reach turns a name from States into a scene by
 * playing, pressing buttons or preparing stored values, and returns a Reached that pairs the
 * runtime with whatever must be disposed. The theory then sets each size, ticks one frame and asks
 * UiLayoutCheck for problems, failing only at the end with the whole list. Because all sizes share
 * one scene, time moves on a frame per size and each layout starts from the one before. A separate
 * test follows the dimming behind the lost panel frame by frame.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content;
using Ringline.Game.Content.Fight;
using Ringline.Game.Content.Practice;
using Ringline.Game.Content.Tools;
using Ringline.Game.Tests.practice;

namespace Ringline.Game.Tests.ui;

/// <summary>
/// Every screen of the game, reached by playing it, laid out in windows from 480 × 640 to 2560 × 1440, portrait
/// and landscape: the window is resized under the running scene, as a player drags a window's corner, and the
/// interface is checked at each size: nothing overlaps that is not a backdrop and its content, no text leaves
/// its background or falls under 14 px, nothing leaves the screen.
/// </summary>
public sealed class LayoutTableTests
{
    /// <summary>
    /// The order is part of the test, since each size is reached from the one before it: going from
    /// 2560 × 1080 straight to 500 × 700, for instance, checks that nothing is left over from the
    /// wide layout.
    /// </summary>
    public static readonly (int Width, int Height)[] Windows =
        [(480, 640), (720, 1280), (1280, 720), (1920, 1080), (2560, 1080), (500, 700), (900, 600), (2560, 1440)];

    /// <summary>
    /// Each name needs a case in Reach, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> States => new()
    {
        "practice first visit", "practice after upgrades", "practice punching",
        "fight countdown", "ready banner", "fight banner", "final round banner", "drawing", "exchange at the far rope", "knock-out banner",
        "round panel", "win panel", "reward panel", "out of ink", "loss panel",
        "path kit sandbox", "rig viewer", "ring showcase", "effects showcase",
        "upgrade refused", "start without ink", "round panel out of ink", "practice mid-level",
        "fight paused", "practice paused", "settings", "reset confirmation",
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_screen_is_laid_out_soundly_in_every_window(string state)
    {
        using var scene = Reach(state);
        var failures = new List<string>();
        foreach (var (w, h) in Windows)
        {
            // The size is changed on the live screen and only takes effect in the layout with the
            // tick that follows, so the check has to come after it.
            scene.Runtime.Screen.Width = w;
            scene.Runtime.Screen.Height = h;
            scene.Runtime.Tick(1f / 60f);
            // Collected instead of asserted, so one run reports every window that fails and not
            // just the first.
            foreach (var p in UiLayoutCheck.Problems(scene.Runtime.Ui, w, h)) failures.Add($"{w}x{h} {p}");
        }
        Assert.True(failures.Count == 0, $"{state}:\n" + string.Join('\n', failures));
    }

    [Fact]
    public void Behind_a_panel_the_ring_dims_by_fading_over_the_whole_screen_while_the_lost_panel_grows_in()
    {
        using var play = new FightScenePlay(1);
        // Two rounds marked as played and won by the enemy decide the match, which is why the lost
        // panel comes up and not the round panel.
        play.Rounds.rounds[0].Round = play.Rounds.rounds[0].Enemy = true;
        play.Rounds.rounds[1].Round = play.Rounds.rounds[1].Enemy = true;
        RoundManager.instance!.checkTick();
        var dimmer = play.Find<UiGroup>("Panel Dimmer");
        // The play is created without a size, and this is the window it is expected to have.
        var screen = new UiScreenRect(0, 0, 1280, 720);
        // checkTick alone must not dim the ring; dimming starts with the panel.
        Assert.Equal(0f, dimmer.Alpha);
        play.Hud.showeingPanel();
        Assert.True(play.Hud.LossPanel.ActiveSelf);
        // Below any alpha, so the first frame passes even while the dimmer is still at zero.
        float last = -1f;
        var card = play.Find<UiRect>("Loss Panel");
        for (int i = 0; i < 30; i++)
        {
            play.Step();
            // Brings the rectangles up to date with this frame before they are read.
            play.Runtime.Ui.UpdateLayout();
            // The dimming always covers the screen edge to edge; only its alpha changes, and it only grows.
            Assert.Equal(screen, dimmer.Rect.ScreenRect);
            Assert.True(dimmer.Alpha >= last, $"alpha {dimmer.Alpha} after {last}");
            last = dimmer.Alpha;
        }
        // After 30 frames the dimming is complete while the card is still short of full size,
        // which shows that the two run separately and the dimmer does not grow with the card.
        Assert.True(card.Transform.LocalScale.X < 1f, "the lost panel is still growing in");
        Assert.Equal(1f, dimmer.Alpha);
        // Gone with the panel.
        play.Hud.LossPanel.SetActive(false);
        play.StepGameSeconds(0.5);
        Assert.Equal(0f, dimmer.Alpha);
    }

    /// <summary>
    /// Gives the theory one type to work with, whichever helper reached the state. Only the owner
    /// is disposed, and the runtime is left to it; in the showcase scenes the two are the same
    /// object.
    /// </summary>
    private sealed class Reached(SceneRuntime runtime, IDisposable owner) : IDisposable
    {
        public SceneRuntime Runtime { get; } = runtime;
        public void Dispose() => owner.Dispose();
    }

    /// <summary>
    /// Builds a fresh scene for the name and leaves it running at the moment to be checked; the
    /// caller disposes it. Several cases assert that the screen they aim for is really up, so that
    /// a layout check cannot pass on the wrong screen.
    /// </summary>
    private static Reached Reach(string state)
    {
        switch (state)
        {
            case "practice first visit":
            {
                var run = new PracticeRun();
                run.Frames(30);
                Assert.True(run.Hud.TapTutorial.ActiveSelf);
                return new Reached(run.Runtime, run);
            }
            case "practice after upgrades":
            {
                var store = new MemoryKeyValueStore();
                // Enough money for all six purchases below. A store is passed with tapTut set,
                // unlike in the first-visit state, where the tap tutorial must be showing.
                store.SetInt("_Money", 100_000);
                store.SetInt("tapTut", 1);
                var run = new PracticeRun(store);
                run.Frames(2);
                // Each of the three upgrades is bought twice, so the labels are checked with
                // values past their first step.
                foreach (var button in new[] { run.Hud.money, run.Hud.ink, run.Hud.stamina, run.Hud.money, run.Hud.ink, run.Hud.stamina })
                    run.Press(button);
                run.Frames(20);
                return new Reached(run.Runtime, run);
            }
            case "practice punching":
            {
                var run = new PracticeRun();
                run.Frames(2);
                // Six taps with six frames after each, so the check falls in the middle of the
                // activity a tap sets off.
                for (int i = 0; i < 6; i++)
                {
                    run.Tap();
                    run.Frames(6);
                }
                return new Reached(run.Runtime, run);
            }
            case "fight paused":
            case "practice paused":
            case "settings":
            case "reset confirmation":
            {
                var play = new FightScenePlay(state == "practice paused" ? PracticeScene.BuildIndex : 1);
                var menu = play.Runtime.FindBehaviour<PauseMenu>()!;
                menu.Pause();
                // The states build on one another: settings are opened from the pause menu, and
                // the reset question is asked from the settings.
                if (state is "settings" or "reset confirmation") menu.OpenSettings();
                if (state == "reset confirmation") menu.AskReset();
                // With the focus ring showing, as after a key.
                play.Input.TapKey(GameKey.Down);
                play.Step(2);
                return new Reached(play.Runtime, play);
            }
            case "fight countdown":
            {
                var play = new FightScenePlay(1);
                play.Tap(play.Button("Start Button"));
                play.StepUntil(() => play.Banners.Round1.ActiveSelf, 5);
                play.StepGameSeconds(0.6);
                return new Reached(play.Runtime, play);
            }
            case "ready banner":
            case "fight banner":
            case "final round banner":
            {
                var rounds = new RoundSystemSO();
                if (state == "final round banner")
                {
                    // One round to each side leaves the match open, so the next one is the final
                    // round. The data goes in through the constructor, so the scene starts with
                    // it.
                    rounds.rounds[0].Round = rounds.rounds[0].player = true;
                    rounds.rounds[1].Round = rounds.rounds[1].Enemy = true;
                }
                var play = new FightScenePlay(1, rounds: rounds);
                var banner = state switch { "ready banner" => play.Banners.Ready, "fight banner" => play.Banners.Fight, _ => play.Banners.finalRound };
                play.Tap(play.Button("Start Button"));
                Assert.True(play.StepUntil(() => banner.ActiveSelf, 6));
                play.StepGameSeconds(0.6);
                return new Reached(play.Runtime, play);
            }
            case "drawing":
            {
                // The tutorials are left unseen, so what they show is laid out together with the
                // drawing.
                var play = new FightScenePlay(1, tutorialsSeen: false);
                play.StartPlay();
                play.StepGameSeconds(0.6);
                Vector3 me = play.Match.player.Transform.Position;
                play.Input.Press(0, play.ScreenOf(me with { Y = FightRing.DrawHeight }));
                play.Step();
                for (int i = 1; i <= 6; i++)
                {
                    // The Y term cancels the player's own height, so each point lies on the draw
                    // plane, as the press did. By the sixth step the finger is 1.8 to the side and
                    // 2.4 ahead, 3 units from the player. It is never lifted, so the stroke is
                    // still being drawn when the layout is checked.
                    play.Input.Move(0, play.ScreenOf(me + new Vector3(0.3f * i, FightRing.DrawHeight - me.Y, 0.4f * i)));
                    play.Step();
                }
                return new Reached(play.Runtime, play);
            }
            case "exchange at the far rope":
            {
                var play = new FightScenePlay(1);
                play.StartPlay();
                // Waits for the attack state itself, so the scene is inside an exchange and not
                // merely close to one.
                play.ChaseOpponentUntil(() => play.Match.player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.attack);
                // A blow or two in, with a pickup marker rising over the player.
                play.Hud.playerPlus10();
                play.StepGameSeconds(0.4);
                return new Reached(play.Runtime, play);
            }
            case "knock-out banner":
            {
                var play = new FightScenePlay(1);
                play.StartPlay();
                play.PlayerKnocksOutOpponent();
                play.StepUntil(() => play.Banners.KO.ActiveSelf, 5);
                play.StepGameSeconds(0.3);
                return new Reached(play.Runtime, play);
            }
            case "round panel":
            {
                var play = new FightScenePlay(1);
                // One decided round leaves the match open, so showeingPanel brings up the round
                // panel instead of a win or loss.
                play.Rounds.rounds[0].Round = true;
                play.Rounds.rounds[0].player = true;
                RoundManager.instance!.checkTick();
                play.Hud.showeingPanel();
                // Lets the panel finish growing in; measured earlier, its text would still be
                // scaled down.
                play.StepGameSeconds(1.2);
                Assert.True(play.Hud.RoundPanel.ActiveSelf);
                return new Reached(play.Runtime, play);
            }
            case "win panel":
            case "reward panel":
            {
                var play = new FightScenePlay(1, level: 2);
                play.Rounds.rounds[0].player = true;
                play.Rounds.rounds[1].Round = true;
                play.Rounds.rounds[1].player = true;
                RoundManager.instance!.checkTick();
                play.Hud.showeingPanel();
                play.StepGameSeconds(1.2);
                // The reward panel is reached through the win panel's own button, so both states
                // share the steps up to here.
                if (state == "reward panel")
                {
                    play.Tap(play.Button("Win Button"));
                    play.StepGameSeconds(2);
                    Assert.True(play.Hud.rewardPanel.ActiveSelf);
                }
                return new Reached(play.Runtime, play);
            }
            case "out of ink":
            case "loss panel":
            {
                var rounds = new RoundSystemSO();
                if (state == "loss panel")
                {
                    // With one round already lost, running out of ink costs the second and ends
                    // the match, which leads to the loss panel.
                    rounds.rounds[0].Round = true;
                    rounds.rounds[0].Enemy = true;
                }
                var play = new FightScenePlay(1, ink: 2f, rounds: rounds);
                play.StartPlay();
                Vector3 me = play.Match.player.Transform.Position;
                // The stroke is about 3.6 units long, from 3 to the side and 2 ahead, against a
                // stock of only 2.
                play.StrokeTo(me + new Vector3(-3f, 0f, 2f));
                play.StepUntil(() => play.Banners.NoInk.ActiveSelf, 10);
                play.StepGameSeconds(0.8);
                // Goes on from the out-of-ink banner in the same scene until the loss panel
                // follows it.
                if (state == "loss panel")
                {
                    play.StepUntil(() => play.Hud.LossPanel.ActiveSelf, 20);
                    play.StepGameSeconds(1.2);
                }
                return new Reached(play.Runtime, play);
            }
            case "upgrade refused":
            {
                var store = new MemoryKeyValueStore();
                // Too little for the stamina upgrade, so the press is refused and the refusal note
                // appears; the assertion below makes sure it is visible.
                store.SetInt("_Money", 5);
                store.SetInt("tapTut", 1);
                var run = new PracticeRun(store);
                run.Frames(2);
                run.Press(run.Hud.stamina);
                run.Frames(20);
                Assert.True(run.Hud.stamina.GetBehaviour<UpgradeRefusal>()!.note.ActiveInHierarchy);
                return new Reached(run.Runtime, run);
            }
            case "practice mid-level":
            {
                var store = new MemoryKeyValueStore();
                store.SetInt("tapTut", 1);
                store.SetInt("_onLevel", 12);
                var rounds = new RoundSystemSO();
                // The lost first round is what makes the label read ROUND 2, while the level comes
                // from the store.
                rounds.rounds[0].Round = true;
                rounds.rounds[0].Enemy = true;
                var run = new PracticeRun(store, rounds: rounds);
                run.Frames(2);
                Assert.Equal("LEVEL 12, ROUND 2", run.Runtime.Find("Level Label")!.GetBehaviour<UiLabel>()!.Text);
                return new Reached(run.Runtime, run);
            }
            case "start without ink":
            {
                var play = new FightScenePlay(1, ink: 0f);
                // START is not pressed: with no ink the offer must already stand on the start
                // screen.
                play.Step(10);
                Assert.True(play.Runtime.Find("Start Ink Offer")!.ActiveInHierarchy);
                return new Reached(play.Runtime, play);
            }
            case "round panel out of ink":
            {
                // No earlier round is lost here, so running out of ink leads to the round panel
                // and not the loss panel; the offer on it is what this state adds.
                var play = new FightScenePlay(1, ink: 0.5f);
                play.StartPlay();
                Vector3 me = play.Match.player.Transform.Position;
                play.StrokeTo(me + new Vector3(-3f, 0f, 2f));
                play.StepUntil(() => play.Hud.RoundPanel.ActiveSelf, 20);
                play.StepGameSeconds(1.2);
                Assert.True(play.Runtime.Find("Round Ink Offer")!.ActiveInHierarchy);
                return new Reached(play.Runtime, play);
            }
            case "path kit sandbox":
            case "rig viewer":
            case "ring showcase":
            case "effects showcase":
            {
                int index = state switch
                {
                    "path kit sandbox" => PathKitSandbox.BuildIndex,
                    "rig viewer" => RigViewerScene.BuildIndex,
                    "ring showcase" => 8,
                    _ => EffectsShowcaseScene.BuildIndex,
                };
                // These scenes are run on a bare runtime without a play helper, so the runtime is
                // ticked here by hand and is its own owner.
                var rt = new SceneRuntime(new RuntimeOptions { Input = new ScriptedInput(), Scenes = GameScenes.Build() });
                rt.LoadSceneNow(index);
                for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
                return new Reached(rt, rt);
            }
            default:
                // A name missing from the switch fails at once instead of checking some other
                // screen under its label.
                throw new ArgumentException(state);
        }
    }
}
