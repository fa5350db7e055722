/*
 * Plays whole fights in memory through FightScenePlay, which opens a scene, steps frames and acts
 * as the finger, and then reads the outcome from the match, banners, HUD, cameras and store. The
 * match waits behind the start control, so tests that fight call StartPlay first and then draw a
 * stroke or let PlayerKnocksOutOpponent finish the round. DrawLine, newPowerSpawner and
 * RoundManager are reached through static instances, so they are read after a play has been made
 * and again after a scene change. The second class reuses the same play to measure bytes allocated
 * per window of frames, once warm-up frames have run.
 */
using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Navigation;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Fight;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.content;

/// <summary>The five fight scenes as the catalogue builds them, played headless with scripted fingers.</summary>
public class FightSceneTests
{
    /// <summary>
    /// xUnit finds this property by the name given to MemberData, so it has to stay public and
    /// static; each number becomes one test case.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_scene_holds_a_whole_round_and_opens_on_the_start_view(int scene)
    {
        using var play = new FightScenePlay(scene);
        var match = play.Match;
        // Identity is checked, not equality: the static drawing instance has to live on this
        // scene's own match object.
        Assert.Same(match.SceneObject, DrawLine.instance!.SceneObject);
        Assert.NotNull(match.player.GetBehaviour<playerState>());
        Assert.Equal(playerState.pState.idle, match.player.GetBehaviour<playerState>()!.PlayerState);
        foreach (var fighter in new[] { match.player, match.enemy })
        {
            Assert.NotNull(fighter.GetBehaviour<changeMaterial>());
            Assert.NotNull(fighter.GetBehaviour<Manager>()!.myRagdoll);
            Assert.NotNull(fighter.GetBehaviour<getPower>());
            // The puppet is found by position, as the fighter's second child, so reordering the
            // children breaks this check.
            Assert.NotNull(fighter.Transform.GetChild(1).SceneObject.GetBehaviour<Ringline.Engine.Puppet.PuppetController>());
            Assert.NotEmpty(fighter.GetBehaviour<Manager>()!.rb); // contact triggers on every body part
        }
        Assert.NotNull(match.enemy.GetBehaviour<enemyManager>());
        Assert.NotNull(match.enemy.GetBehaviour<EnemyInkManager>());
        Assert.False(match.enemy.GetBehaviour<EnemyAiMoveMent>()!.agent.UpdateRotation);
        Assert.True(match.enemyMats.Count >= 2 && match.playerMats.Count >= 1);
        Assert.Equal(2, newPowerSpawner.Instance!.PlayerSideNPC.Length);
        // With at least as many entries on the opponent's side, an index that is valid for the
        // player's side is valid there too.
        Assert.True(newPowerSpawner.Instance.SEnemySideNPC.Length >= newPowerSpawner.Instance.PlayerSideNPC.Length);
        Assert.Same(play.Rounds, RoundManager.instance!.roundSystemSO);
        Assert.NotNull(GameAnalyticsController.Instance);
        Assert.NotNull(AppsFlyerController.Instance);
        Assert.True(play.Cameras.startCam.IsLive);
        // The checks above look at wiring only, so the runtime's own count is read last to catch a
        // behaviour that failed while the scene opened.
        Assert.Equal(0, play.Runtime.ExceptionCount);
    }

    [Fact]
    public void Every_level_has_its_own_ring_light_and_opponent()
    {
        // Sets drop equal entries, so five levels leave a count of 5 only if no two share a value;
        // one repeated canvas colour would leave 4.
        var canvases = new HashSet<Vector4>();
        var opponents = new HashSet<string>();
        var ropes = new HashSet<Vector4>();
        for (int level = 1; level <= 5; level++)
        {
            var look = FightLooks.For(level);
            canvases.Add(look.Canvas);
            // Only the rope entry at index 1 is compared, so this says nothing about whether
            // levels share the other ropes.
            ropes.Add(look.Ropes[1]);
            opponents.Add(look.OpponentName);
        }
        Assert.Equal(5, canvases.Count);
        Assert.Equal(5, ropes.Count);
        Assert.Equal(5, opponents.Count);
    }

    [Fact]
    public void The_round_tally_is_one_record_for_the_whole_run_shared_by_every_fight()
    {
        using var play = new FightScenePlay(1);
        Assert.True(play.Rounds.rounds[0].Round);
        // The scene changes inside the same runtime, so the tally has to outlive the first fight's
        // objects. Entry 0 was already marked when scene 1 opened, which is why the second fight
        // reads as round 2.
        play.Runtime.LoadSceneNow(3);
        play.Step();
        Assert.Same(play.Rounds, RoundManager.instance!.roundSystemSO);
        Assert.Equal(2, RoundManager.instance.Round);
    }

    [Fact]
    public void The_start_control_counts_down_with_the_banners_and_turns_to_the_play_view()
    {
        using var play = new FightScenePlay(1);
        var start = play.Button("Start Button");
        play.Tap(start);
        Assert.False(start.SceneObject.ActiveSelf);
        // The tap swaps the priorities at once; that the game camera is really the one shown is
        // checked after the countdown.
        Assert.Equal(1, play.Cameras.gameCam.Priority);
        Assert.Equal(0, play.Cameras.startCam.Priority);
        // The waits add up from the tap: Round1 is looked for at about 0.55 s, Ready at 1.55 s and
        // Fight at 2.55 s. The match then has up to 2 s more to set startGame.
        play.StepGameSeconds(0.55);
        Assert.True(play.Banners.Round1.ActiveSelf);
        play.StepGameSeconds(1.0);
        Assert.True(play.Banners.Ready.ActiveSelf);
        Assert.False(play.Banners.Round1.ActiveSelf);
        play.StepGameSeconds(1.0);
        Assert.True(play.Banners.Fight.ActiveSelf);
        Assert.True(play.StepUntil(() => play.Match.startGame, 2));
        Assert.True(play.Cameras.gameCam.IsLive);
        Assert.False(play.Banners.Fight.ActiveSelf);
        Assert.True(play.Hud.playerPointImage.ActiveSelf && play.Hud.EnemyPointImage.ActiveSelf);
    }

    [Fact]
    public void A_drawn_stroke_lands_on_the_ring_and_the_boxer_walks_it()
    {
        using var play = new FightScenePlay(1);
        play.StartPlay();
        float inkBefore = play.Store.GetFloat("_totalInkPresent", 0f);
        var target = new Vector3(-2.5f, FightRing.DrawHeight, -2.5f);
        Vector3 from = play.Match.player.Transform.Position;
        // Flattened to the target's height so that the distance is measured along the ring; a
        // height difference would inflate the drag count below.
        from.Y = target.Y;
        // The stroke drags about half a unit a frame: each drag lays one paid vertex; the press's two are free.
        int drags = (int)MathF.Ceiling(Vector3.Distance(from, target) / 0.5f);
        play.StrokeTo(target);
        // For a distance of 3.6, 3.6 / 0.5 = 7.2 rounds up to 8 drags: the line then holds 10
        // vertices, of which 8 are paid for.
        Assert.Equal(2 + drags, DrawLine.instance!.Line.PositionCount);
        // Compared to three decimals, which absorbs the float error of taking ink off in small
        // steps.
        Assert.Equal(inkBefore - drags * inkManager.InkPerVertex, play.Store.GetFloat("_totalInkPresent", 0f), 3);
        Assert.True(play.StepUntil(() => play.Match.player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.idle, 5));
        Assert.True(Vector3.Distance(play.Match.player.Transform.Position, target) < 0.2f, $"{play.Match.player.Transform.Position}");
    }

    [Fact]
    public void A_knock_out_slows_time_pops_the_banner_turns_to_the_winner_and_6_s_later_shows_the_next_round_panel()
    {
        using var play = new FightScenePlay(1);
        play.StartPlay();
        play.PlayerKnocksOutOpponent();
        // Game time at the knock-out. The camera and the panel are timed from here on the slowed
        // clock, while the banner is timed on the unscaled one.
        double down = play.Time.TimeAsDouble;
        Assert.True(play.Time.TimeScale < 0.5f);
        Assert.True(play.Banners.KO.ActiveSelf);
        Assert.True(play.Rounds.rounds[0].player);

        // The banner pops in 0.5 s of real time though game time is slowed to a fifth.
        double real = play.Time.UnscaledTimeAsDouble;
        // One frame beyond the 0.5 s lets the last step of the pop run before its scale is
        // compared exactly with one.
        play.StepUntil(() => play.Time.UnscaledTimeAsDouble >= real + 0.5 + FightScenePlay.Frame, 2);
        // At a fifth of normal speed, 0.5 s of real time is about 0.1 s of game time, well under
        // the 0.3 s limit.
        Assert.True(play.Time.TimeAsDouble - down < 0.3, "game time has barely moved");
        Assert.Equal(Vector3.One, play.Banners.KO.Transform.LocalScale);

        // 2 s of game time after the knock-out the close-up is raised to the game view's priority 1; being
        // raised last, it is the one shown.
        play.StepUntil(() => play.Time.TimeAsDouble >= down + 2.1, 20);
        Assert.Equal(1, play.Cameras.gameCam.Priority);
        Assert.Equal(1, play.Cameras.playerFront.Priority);
        Assert.Same(play.Match.player.Transform, play.Cameras.playerFront.LookAt);
        Assert.True(play.StepUntil(() => play.Cameras.playerFront.IsLive, 0.05), "the close-up is shown at once");
        Assert.False(play.Hud.playerPointImage.ActiveSelf);

        // The checks bracket the 6 s mark: 2.1 s have passed already, so 3.7 s more gives about
        // 5.8 s with the panel still hidden, and the next 0.4 s gives about 6.2 s with it shown.
        play.StepGameSeconds(3.7);
        Assert.False(play.Hud.RoundPanel.ActiveSelf);
        play.StepGameSeconds(0.4);
        Assert.True(play.Hud.RoundPanel.ActiveSelf);
        // One round won is not yet the level, so neither final panel may show.
        Assert.False(play.Hud.winPanel.ActiveSelf || play.Hud.LossPanel.ActiveSelf);
        Assert.Equal(1f, play.Time.TimeScale);
        Assert.Equal(0, play.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_level_goes_to_the_first_to_two_wins_and_a_won_level_advances_the_stored_level()
    {
        using var play = new FightScenePlay(1, level: 1);
        for (int round = 1; round <= 2; round++)
        {
            play.StartPlay();
            play.PlayerKnocksOutOpponent();
            // Either panel ends the wait, because round 1 leads to the next-round panel and round
            // 2 to the win panel; the checks after it tell which one came.
            Assert.True(play.StepUntil(() => play.Hud.RoundPanel.ActiveSelf || play.Hud.winPanel.ActiveSelf, 20));
            if (round == 1)
            {
                Assert.True(play.Hud.RoundPanel.ActiveSelf);
                Assert.Equal(1, play.Store.GetInt("_onLevel", 1));
                play.StepGameSeconds(0.5);
                play.Tap(play.Button("Next Round Button"));
                play.Step();
                // The next pass of the loop calls StartPlay on this same play, so the tap must
                // have opened a fight that waits for its start control again.
                Assert.Equal(2, RoundManager.instance!.Round);
                // The tick of round 1 is lit on the HUD of round 2.
                Assert.True(RoundManager.instance.playerTicks[0].ActiveSelf);
            }
        }
        Assert.True(play.Hud.winPanel.ActiveSelf);
        // The fallback passed to GetInt is 1, so reading 2 proves that the new level was written.
        Assert.Equal(2, play.Store.GetInt("_onLevel", 1));
        Assert.Equal(2, RoundManager.instance!.playerWin);

        // Level 1 won: the reward panel, whose bar fills before its next control shows; that leads to the practice.
        play.StepGameSeconds(0.5);
        play.Tap(play.Button("Win Button"));
        Assert.True(play.Hud.rewardPanel.ActiveSelf);
        var next = play.Hud.rewardPanel.GetBehaviour<fill>()!.NextButton;
        Assert.False(next.ActiveSelf);
        play.StepGameSeconds(1.3);
        Assert.True(next.ActiveSelf);
        play.Step();
        play.Tap(next.GetBehaviour<Ringline.Engine.Ui.UiButton>()!);
        play.Step();
        Assert.Equal(0, play.Runtime.CurrentSceneIndex);
    }

    [Fact]
    public void Running_out_of_ink_in_the_deciding_round_loses_the_level_and_keeps_the_stored_level()
    {
        var rounds = new RoundSystemSO();
        // Marks round 1 as played and won by the opponent, so this fight is round 2 and one more
        // loss decides the level.
        rounds.rounds[0].Round = true;
        rounds.rounds[0].Enemy = true;
        // At 0.3 of ink a vertex, 0.5 pays for one and leaves 0.2, so a stroke across the ring
        // runs dry.
        using var play = new FightScenePlay(2, ink: 0.5f, level: 2, rounds: rounds);
        play.StartPlay();
        play.StrokeTo(new Vector3(2.5f, 0f, -1f));
        Assert.True(play.Match.EndGame);
        Assert.True(play.Banners.NoInk.ActiveSelf);
        Assert.True(play.Banners.BttObj.ActiveSelf);
        // The play was handed this very record, so the loss can be read from the local variable.
        Assert.True(rounds.rounds[1].Enemy);
        Assert.True(play.StepUntil(() => play.Hud.LossPanel.ActiveSelf, 20));
        Assert.False(play.Hud.winPanel.ActiveSelf);
        // The panel becomes active before it has grown to full size, so its scale is compared only
        // after this wait.
        play.StepGameSeconds(1.05);
        Assert.Equal(Vector3.One, play.Hud.LossPanel.Transform.LocalScale);
        // The fallback is 1 here as well, so a lost or reset level would show up as 1 instead of
        // 2.
        Assert.Equal(2, play.Store.GetInt("_onLevel", 1));
        play.Tap(play.Button("Loss Button"));
        play.Step();
        Assert.Equal(0, play.Runtime.CurrentSceneIndex);
        Assert.Equal(0, play.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Nulls give the defaults, level 1 and 10 of money. A stored 0 stays 0 and does not turn into
    /// 10, while a level of -4 is shown as 1. Scene 3 is open in each case, so "LEVEL 1" cannot
    /// come from the scene's number.
    /// </summary>
    [Theory]
    [InlineData(null, null, "LEVEL 1", "10")]
    [InlineData(3, 250, "LEVEL 3", "250")]
    [InlineData(-4, 0, "LEVEL 1", "0")]
    public void The_hud_shows_the_stored_level_and_money(int? level, int? money, string levelText, string moneyText)
    {
        using var play = new FightScenePlay(3, level: level, money: money);
        Assert.Equal(levelText, play.Hud.levelNoText.Text);
        Assert.Equal(moneyText, play.Hud.moneyText.Text);
    }

    [Fact]
    public void The_opponent_walks_the_ring_floor_and_blocks_land_inside_the_ropes()
    {
        // The fixed seed makes the throws repeatable, so a failing block can be reproduced.
        using var play = new FightScenePlay(1, seed: 5);
        var mesh = play.Runtime.Navigation.Mesh!;
        Assert.True(mesh.Contains(play.Match.enemy.Transform.Position));
        play.StartPlay();
        for (int throws = 0; throws < 6; throws++)
        {
            // Take each block from above so the next one is thrown.
            Assert.True(play.StepUntil(() => newPowerSpawner.Instance!.currentPower is { ActiveSelf: true } b && b.GetBehaviour<power>()!.etrigger, 8), $"throw {throws}");
            // Held in a local because Spawn moves on to another block, and the one to destroy is
            // the one just checked.
            var block = newPowerSpawner.Instance!.currentPower!;
            play.StepGameSeconds(1.5);
            Vector3 at = block.Transform.Position;
            // The height limit is slightly below zero so that a block resting a little into the
            // floor still passes, while one that fell through does not.
            Assert.True(MathF.Abs(at.X) < FightRing.HalfSize && MathF.Abs(at.Z) < FightRing.HalfSize && at.Y > -0.1f, $"block {throws} at {at}");
            newPowerSpawner.Instance.Spawn();
            play.Runtime.Destroy(block);
        }
    }
}

/// <summary>
/// Bytes are counted on the test's own thread, the one that steps the runtime; anything allocated
/// on another thread would not be seen.
/// </summary>
public class FightSceneFrameTests
{
    /// <summary>
    /// Returns the smallest count of the windows, so a single stray allocation does not fail a
    /// test: 480, 0 and 0 give 0. Code that allocates in each window still gives a count above
    /// zero. With no windows the result is long.MaxValue.
    /// </summary>
    private static long FewestBytes(Action window, int windows = 3)
    {
        long fewest = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            // The thread's counter only grows and is not lowered by a collection, so the
            // difference is what the window allocated.
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Fact]
    public void Steady_frames_of_a_fight_allocate_nothing_waiting_for_the_start_or_walking_a_path()
    {
        using var play = new FightScenePlay(1);
        play.Step(240); // let every one-off set-up, tween and blend run out
        // The lambda is created before the first reading, so its own allocation stays out of the
        // count.
        Assert.Equal(0, FewestBytes(() => play.Step(30)));

        play.StartPlay();
        // A long stroke along the near rope, then frames of walking it: markers follow, the ink label, the camera.
        play.Stroke(new System.Numerics.Vector3(-4f, 0f, -3f), new System.Numerics.Vector3(-2f, 0f, -3.5f), new System.Numerics.Vector3(0f, 0f, -3.8f),
            new System.Numerics.Vector3(2f, 0f, -3.8f), new System.Numerics.Vector3(4f, 0f, -3.5f), new System.Numerics.Vector3(4f, 0f, -1.5f));
        play.Step(60);
        // Guards the measurement: if the boxer had already arrived, the windows below would
        // measure idle frames. The path of about 10 units has to outlast these 60 frames and the
        // 30 measured ones.
        Assert.Equal(playerState.pState.walk, play.Match.player.GetBehaviour<playerState>()!.PlayerState);
        Assert.Equal(0, FewestBytes(() => play.Step(10)));
    }

    [Fact]
    public void Frames_of_an_exchange_allocate_nothing_blows_and_their_hold_shake_flash_and_pop_ups_included()
    {
        using var play = new FightScenePlay(1, level: 2, seed: 3);
        play.StartPlay();
        int exchanges = 0;
        bool before = false;
        // Counts rising edges: frames reading no, yes, yes, no, yes make 2 exchanges. The stop
        // condition below also reads the flag kept here, so it ends the run inside the second
        // exchange and not between two.
        play.AfterFrame = () =>
        {
            bool now = Ringline.Game.Tests.ui.ShowLook.InExchange(play) && !play.Match.EndGame;
            if (now && !before) exchanges++;
            before = now;
        };
        // The first exchange warms every path up; the second is measured in windows of half a second, each with a
        // blow in it. (A block landing meanwhile writes its diagnostic line, so the quietest window counts.)
        play.PlayerKnocksOutOpponent(until: () => exchanges >= 2 && before);
        // Unhooked so that the measured frames run without the counter.
        play.AfterFrame = null;
        long quietest = long.MaxValue;
        int windows = 0;
        while (Ringline.Game.Tests.ui.ShowLook.InExchange(play) && !play.Match.EndGame && windows < 20)
        {
            // A blow lowers one of the two scores, so their sum falls in a window where a blow
            // landed.
            int power = play.Match.playerScore + play.Match.enemyScore;
            long start = GC.GetAllocatedBytesForCurrentThread();
            play.Step(30);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            // Windows without a blow are ignored. If no window had one, quietest keeps
            // long.MaxValue and the last check fails instead of passing on nothing.
            if (play.Match.playerScore + play.Match.enemyScore < power) quietest = Math.Min(quietest, bytes);
            windows++;
        }
        Assert.True(windows >= 3, $"{windows} windows of the exchange");
        Assert.Equal(0, quietest);
    }
}
