/*
 * Checks the fight's central game object: starting power, the countdown into play, power changes
 * with their colour stages and effects, who lands the blows, and the gate between fights. Each
 * test builds its own FightFixture, calls methods on f.Game directly, and reads the result from
 * the game's fields or from the HUD, animators, opponent and store that the fixture exposes. Timed
 * behaviour appears only when the test steps the fixture, while power changes are checked right
 * after the call. A default fixture gives both fighters a power of 10, which most of the expected
 * numbers build on.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.match;

public class GameManagerTests
{
    [Fact]
    public void The_round_starts_with_ten_times_the_level_on_top_of_the_scene_power_and_reports_the_level()
    {
        using var f = new FightFixture(new FightSetup { Level = 3, InitialPlayerScore = 2 });

        // Level 3 gives both sides 3 * 10 = 30; the scene's 2 is added for the player only, hence
        // 32 against 30.
        Assert.Equal(3, f.Game.onlevel);
        Assert.Equal(32, f.Game.playerScore);
        Assert.Equal(30, f.Game.enemyScore);
        Assert.Equal("32", f.Game.playerText.Text);
        Assert.Equal("30", f.Game.enemyText.Text);
        // Both reports of the level's start, in the order sent: game analytics first, attribution second.
        var outbox = f.Runtime.Analytics.Outbox;
        // The entries are read back only after the flush has reported success, so a report still
        // waiting to be written cannot make the comparison fail.
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(Analytics.TouchPlayedLevel.StartEvents(3), outbox.ReadEntries().Select(Analytics.TouchPlayedLevel.Describe));
        Assert.False(f.Game.startGame);
        Assert.False(f.Game.EndGame);
    }

    // Ten times a damaged level: below 1 plays as level 1, and a huge one stops at the largest power.
    [Theory]
    [InlineData(1, 10)]
    [InlineData(5, 50)]
    [InlineData(0, 10)]
    [InlineData(-4, 10)]
    [InlineData(ProgressRepair.HighestLevel, ProgressRepair.HighestLevel * 10)]
    [InlineData(ProgressRepair.HighestLevel + 1, ProgressRepair.HighestLevel * 10)]
    [InlineData(214748365, ProgressRepair.HighestLevel * 10)]
    [InlineData(int.MaxValue, ProgressRepair.HighestLevel * 10)]
    public void Starting_power_is_ten_times_the_level_and_never_wraps(int level, int power)
    {
        // The limit applies to the power and not to the stored level: level -4 is still reported
        // as -4 but plays with 10. The row 214748365 is the smallest level whose tenfold,
        // 2147483650, no longer fits an int, so a plain multiplication would wrap to a negative
        // power there.
        using var f = new FightFixture(new FightSetup { Level = level });
        Assert.Equal(level, f.Game.onlevel);
        Assert.Equal(power, f.Game.playerScore);
        Assert.Equal(power, f.Game.enemyScore);
    }

    [Fact]
    public void An_absent_level_reads_as_level_1()
    {
        using var f = new FightFixture(new FightSetup { Level = null });
        Assert.Equal(1, f.Game.onlevel);
        Assert.Equal(10, f.Game.playerScore);
    }

    [Fact]
    public void Power_added_to_a_huge_power_stops_at_the_largest_value()
    {
        // The start is already ten times the highest level, so adding int.MaxValue would overflow
        // in plain int arithmetic. From int.MaxValue, adding int.MinValue gives -1, which the
        // floor at 0 then catches.
        using var f = new FightFixture(new FightSetup { Level = int.MaxValue });
        f.Game.setPlayerScore(int.MaxValue, true);
        Assert.Equal(int.MaxValue, f.Game.playerScore);
        f.Game.setPlayerScore(int.MinValue, true);
        Assert.Equal(0, f.Game.playerScore);
    }

    [Fact]
    public void The_countdown_shows_three_banners_a_second_apart_and_play_starts_3_5_s_after_the_start_control()
    {
        // The tutorial must be unseen here, because its appearance during the countdown and the
        // flag it leaves in the store are both checked below.
        using var f = new FightFixture(new FightSetup { MoveTutorialSeen = false });
        var banners = f.Hud.Banners;
        double pressed = f.Time.TimeAsDouble;
        f.Game.startTheGame();

        // Holds the first moment at which a banner was seen active, in game seconds since the
        // start control; the ContainsKey test keeps later frames from overwriting it.
        var shownAt = new Dictionary<string, double>();
        bool tutorialDuringCountdown = false;
        Assert.True(f.StepUntil(() =>
        {
            foreach (var banner in new[] { banners.Round1, banners.Ready, banners.Fight })
                if (banner.ActiveSelf && !shownAt.ContainsKey(banner.Name)) shownAt[banner.Name] = f.Time.TimeAsDouble - pressed;
            // Gathered with |= while stepping, because the tutorial is hidden again by the time
            // play starts and could not be observed afterwards.
            tutorialDuringCountdown |= f.MoveTutorial.ActiveSelf;
            return f.Game.startGame;
        }, 600));
        double started = f.Time.TimeAsDouble - pressed;

        // Times are sampled only when the condition is evaluated between steps, so a banner may be
        // noticed up to two frames late but never early.
        Assert.InRange(shownAt["Round 1"], 0.5, 0.5 + 2 * FightFixture.Frame);
        Assert.InRange(shownAt["Ready"], 1.5, 1.5 + 2 * FightFixture.Frame);
        Assert.InRange(shownAt["Fight"], 2.5, 2.5 + 2 * FightFixture.Frame);
        Assert.InRange(started, 3.5, 3.5 + 2 * FightFixture.Frame);
        Assert.Equal(0f, f.Game.currCountdownValue);

        // Play: every banner hidden, the markers shown, the tutorial gone for good, the first block on its way.
        Assert.False(banners.Fight.ActiveSelf || banners.Ready.ActiveSelf || banners.Round1.ActiveSelf);
        Assert.True(f.Hud.Canvas.playerPointImage.ActiveSelf && f.Hud.Canvas.EnemyPointImage.ActiveSelf);
        Assert.True(tutorialDuringCountdown);
        Assert.False(f.MoveTutorial.ActiveSelf);
        // The stored 1 is what marks the move tutorial as seen for later fights.
        Assert.Equal(1, f.Store.GetInt("dragToMoveTut", 0));
        // At this moment the first block exists but is still inactive, while the thrower's
        // animation has been told to throw.
        Assert.NotNull(f.Spawner.currentPower);
        Assert.False(f.Spawner.currentPower!.ActiveSelf);
        Assert.True(f.ThrowerAnim.GetBool("throw"));
    }

    [Fact]
    public void A_player_who_has_seen_the_move_tutorial_does_not_see_it_again()
    {
        using var f = new FightFixture(new FightSetup { MoveTutorialSeen = true });
        f.Game.startTheGame();
        // The assertion sits inside the condition so that it runs at each check of the countdown;
        // a tutorial that flashed up briefly would be missed by a single check at the end.
        Assert.True(f.StepUntil(() =>
        {
            Assert.False(f.MoveTutorial.ActiveSelf);
            return f.Game.startGame;
        }, 600));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum Side { Player, Enemy }

    // The colour stage shown: thresholds 10 apart from the base, one step per change at most, wrapping at the
    // last colour, floored at stage 0; landing exactly on the upper threshold goes up and straight down again.
    [Theory]
    [InlineData(Side.Player, 2, 4, new int[0], 20, 1)]
    [InlineData(Side.Player, 2, 4, new[] { 1 }, 21, 2)]
    [InlineData(Side.Player, 2, 4, new[] { 1, -1 }, 20, 1)]
    [InlineData(Side.Player, 1, 4, new int[0], 10, 0)]
    [InlineData(Side.Player, 1, 4, new[] { 25 }, 35, 1)]
    [InlineData(Side.Player, 1, 4, new[] { 25, 0 }, 35, 2)]
    [InlineData(Side.Player, 1, 4, new[] { 11, 10, 10, 10 }, 51, 0)]
    [InlineData(Side.Player, 1, 4, new[] { 11, 10, 10, 10, -11 }, 40, 0)]
    [InlineData(Side.Player, 1, 4, new[] { -15 }, 0, 0)]
    [InlineData(Side.Player, 1, 1, new[] { 11, 10 }, 31, 0)]
    [InlineData(Side.Enemy, 1, 2, new int[0], 10, 0)]
    [InlineData(Side.Enemy, 1, 4, new int[0], 10, 1)]
    [InlineData(Side.Enemy, 2, 4, new[] { -3 }, 17, 2)]
    public void The_stage_thresholds_walk(Side side, int level, int colours, int[] changes, int power, int stage)
    {
        var setup = side == Side.Player ? new FightSetup { Level = level, PlayerColours = colours } : new FightSetup { Level = level, EnemyColours = colours };
        using var f = new FightFixture(setup);
        var g = f.Game;
        // The changes are applied one by one because a single call moves the stage by one step at
        // most. From 10, a change of 25 gives 35 but only stage 1; a further change of 0 leaves
        // the power at 35 and still moves on to stage 2.
        foreach (int s in changes)
        {
            if (side == Side.Player) g.setPlayerScore(s, true);
            else g.setEnemyScore(s, true);
        }

        Assert.Equal(power, side == Side.Player ? g.playerScore : g.enemyScore);
        // Formatted with the invariant culture so that the expected text does not depend on the
        // machine's regional settings.
        Assert.Equal(power.ToString(System.Globalization.CultureInfo.InvariantCulture), (side == Side.Player ? g.playerText : g.enemyText).Text);

        // The last colour tween started is the final stage's, so that is the colour the fighter ends with.
        f.StepGameSeconds(0.6f);
        // The stage is not read directly but inferred from the skin's colour, which must match the
        // material at the expected index.
        var mats = side == Side.Player ? g.playerMats : g.enemyMats;
        var skin = side == Side.Player ? f.PlayerSkin : f.EnemySkin;
        Assert.True(Vector4.Distance(mats[stage].ToRGBA(), skin.Color) < 1e-5f, $"colour {skin.Color}, stage {stage} is {mats[stage].ToRGBA()}");
    }

    [Fact]
    public void Power_never_goes_below_0_and_a_fighter_not_fighting_is_not_knocked_out()
    {
        // 10 - 7 = 3 shows that a negative scene power is accepted; the later -5 would give -2 and
        // is held at 0. Reaching 0 outside a fight must neither end the bout nor hide the power
        // label.
        using var f = new FightFixture(new FightSetup { InitialPlayerScore = -7 });
        Assert.Equal(3, f.Game.playerScore);

        f.Game.setPlayerScore(-5, true);

        Assert.Equal(0, f.Game.playerScore);
        Assert.Equal("0", f.Game.playerText.Text);
        Assert.False(f.Game.EndGame);
        Assert.True(f.Game.playerText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A gain sits at the fighter's origin tilted by -90 degrees, a loss 5 above it tilted by 90.
    /// The effect is looked up among the fighter's children, so it has to be attached to the
    /// fighter and not merely placed there.
    /// </summary>
    [Theory]
    [InlineData(2, "Gain Effect", 0f, -90f)]
    [InlineData(-2, "Loss Effect", 5f, 90f)]
    public void A_change_in_play_shows_its_effect_on_the_fighter(int change, string effect, float height, float tilt)
    {
        using var f = new FightFixture();
        f.Game.setEnemyScore(change, true);

        var clone = f.Enemy.Transform.Find(effect);
        Assert.NotNull(clone);
        Assert.Equal(new Vector3(4f, 4f, 4f), clone!.LocalScale);
        Assert.True(Vector3.Distance(f.Enemy.Transform.Position + new Vector3(0f, height, 0f), clone.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.Euler(tilt, 0f, 0f), clone.Rotation) < 0.01f);
    }

    [Fact]
    public void Set_up_changes_and_a_block_of_0_show_no_effect_but_still_decide_the_opponent_s_mode()
    {
        // Mode and hint are first put into the opposite state, so that a change of 0 has something
        // visible to alter. With both sides at 10 the opponent is not stronger, so it must switch
        // from Chase to Run.
        using var f = new FightFixture();
        Assert.Equal(0, f.Count("Gain Effect"));
        f.Opponent.enemyMode = enemyManager.eMode.Chase;
        f.CollectTutorial.SetActive(true);

        f.Game.setPlayerScore(0, true);

        Assert.Equal(0, f.Count("Gain Effect") + f.Count("Loss Effect"));
        Assert.Equal(enemyManager.eMode.Run, f.Opponent.enemyMode);
        Assert.False(f.CollectTutorial.ActiveSelf);
    }

    // The opponent chases only while it is strictly the stronger.
    [Theory]
    [InlineData(0, enemyManager.eMode.Run)]
    [InlineData(1, enemyManager.eMode.Chase)]
    [InlineData(-1, enemyManager.eMode.Run)]
    public void The_power_difference_decides_the_opponent_s_mode(int opponentLead, enemyManager.eMode mode)
    {
        // The player stays at 10, so the rows compare 10, 11 and 9 against it; the tie counts as
        // not stronger.
        using var f = new FightFixture();
        f.Game.setEnemyScore(opponentLead, false);
        Assert.Equal(mode, f.Opponent.enemyMode);
    }

    [Theory]
    [InlineData(5, "takeHit", "enemyHit")]
    [InlineData(-5, "hit", "playerHit")]
    public void The_stronger_side_lands_the_blows_and_both_play_the_same_variant(int opponentLead, string boolName, string variant)
    {
        // With a lead of 5 it is 15 against 10 and both animators get "takeHit"; at -5 it is 5
        // against 10 and both get "hit". The variant must be one shared draw, as two separate
        // draws would pair mismatched animations.
        using var f = new FightFixture();
        f.Game.setEnemyScore(opponentLead, false);
        f.Game.startDecreasingScore();

        Assert.True(f.PlayerAnim.GetBool(boolName));
        Assert.True(f.EnemyAnim.GetBool(boolName));
        float n = f.PlayerAnim.GetFloat(variant);
        Assert.Equal(n, f.EnemyAnim.GetFloat(variant));
        Assert.InRange(n, 0f, 3f);
        // Starting the exchange does not itself take any power; the score is still the one set
        // above.
        Assert.Equal(10 + opponentLead, f.Game.enemyScore);
    }

    [Fact]
    public void A_tie_goes_to_the_opponent_about_4_times_in_10()
    {
        using var f = new FightFixture();
        int opponent = 0;
        // At a true share of 0.4, 2000 draws have a standard deviation of about 0.011, so the
        // accepted band of 0.05 either way spans more than four deviations and a chance failure is
        // very unlikely.
        const int Draws = 2000;
        for (int i = 0; i < Draws; i++)
        {
            // Cleared before each draw, since a true left from an earlier one would be counted
            // again. No time is stepped in between, so the powers stay tied.
            f.PlayerAnim.SetBool("takeHit", false);
            f.Game.startDecreasingScore();
            if (f.PlayerAnim.GetBool("takeHit")) opponent++;
        }
        Assert.InRange(opponent / (double)Draws, 0.35, 0.45);
    }

    [Fact]
    public void The_collect_hint_shows_the_first_time_only_and_the_next_power_change_hides_it()
    {
        // The flag is stored as soon as the hint is shown, not when it is hidden, so the second
        // check further down finds it and shows nothing.
        using var f = new FightFixture(new FightSetup { CollectTutorialSeen = false });
        f.Game.checkForCollectTut();
        Assert.True(f.CollectTutorial.ActiveSelf);
        Assert.Equal(1, f.Store.GetInt("dragToCollectTut", 0));

        f.Game.setPlayerScore(1, true);
        Assert.False(f.CollectTutorial.ActiveSelf);
        f.Game.checkForCollectTut();
        Assert.False(f.CollectTutorial.ActiveSelf);
    }

    // The gate, closed, keeps fighters who stand together apart; asked to reopen, it lets them fight 3 s later.
    [Fact]
    public void The_gate_reopens_3_s_after_it_is_asked_to()
    {
        // The gate is shut before the fighters are placed 0.2 apart, which is within the reach
        // that starts a fight. In the other order, the next step could begin the fight before the
        // gate was asked to reopen.
        using var f = new FightFixture();
        f.Opponent.enemyMode = enemyManager.eMode.Chase;
        f.Game.fightDown = true;
        f.Enemy.Transform.Position = f.Player.Transform.Position + new Vector3(0f, 0f, 0.2f);
        f.Step();
        double asked = f.Time.TimeAsDouble;
        f.Game.falseFightDown();

        Assert.True(f.StepUntil(() => f.Opponent.enemyStates == enemyManager.eStates.attack, 600));
        // The upper bound allows two frames, because the attack is noticed only on a frame after
        // the delay has run out.
        Assert.InRange(f.Time.TimeAsDouble - asked, 3.0, 3.0 + 2 * FightFixture.Frame);
        Assert.Equal(playerState.pState.attack, f.PlayerState.PlayerState);
    }
}
