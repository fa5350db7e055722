/*
 * Checks the rules of an exchange of blows: who loses power, when fighters may meet again, and
 * what follows when one reaches 0. Most tests start the fighters close together, so the exchange
 * is already running once the FightFixture is built, and then step until a state changes. An
 * exchange starts when they meet and closes a gate, fightDown, that reopens 3 s after it ends.
 * Reaching 0 inside an exchange sets off a timed chain of slow motion, booked round, collapse and
 * celebration; outside one it changes only the number.
 */
using System.Numerics;
using Ringline.Engine.Puppet;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.bodies;

public class ExchangeTests
{
    // The opponent stands 0.2 in front of the player: they meet on the first frame.
    private static readonly Vector3 Together = new(0f, 0f, -1.8f);

    // Three blows in the exchange, each taking exactly one point from the weaker fighter, whichever side it is.
    [Theory]
    [InlineData(Side.Player)]
    [InlineData(Side.Opponent)]
    public void An_exchange_takes_one_power_per_blow_from_the_weaker_fighter(Side weaker)
    {
        bool playerWeaker = weaker == Side.Player;
        using var f = new FightFixture(new FightSetup
        {
            EnemyStart = Together,
            InitialEnemyScore = playerWeaker ? 5 : 0,
            InitialPlayerScore = playerWeaker ? 0 : 5,
        });
        Assert.True(f.Game.fightDown);
        Assert.Equal(playerState.pState.attack, f.PlayerState.PlayerState);
        Assert.Equal(enemyManager.eStates.attack, f.Opponent.enemyStates);
        // Both animators get the same flag, named from the player's side: "hit" when the player
        // lands the blows, "takeHit" when the player receives them.
        string landing = playerWeaker ? "takeHit" : "hit";
        Assert.True(f.PlayerAnim.GetBool(landing) && f.EnemyAnim.GetBool(landing));
        Assert.Same(f.FightingOverride, f.EnemyAnim.Controller);

        // Leaving the fighting state ends the exchange.
        Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 300));
        // The weaker fighter goes from 10 to 7 through three blows, while the stronger keeps 10 +
        // 5 = 15.
        Assert.Equal(playerWeaker ? (7, 15) : (15, 7), (f.Game.playerScore, f.Game.enemyScore));
        Assert.Equal((playerWeaker ? "7" : "15", playerWeaker ? "15" : "7"), (f.Game.playerText.Text, f.Game.enemyText.Text));
        Assert.Equal(3, f.Count("Blow Effect"));
        Assert.Equal(enemyManager.eStates.idle, f.Opponent.enemyStates);
        Assert.False(f.PlayerAnim.GetBool(landing));
        // The exchange is over but the gate is still closed, which stops the two from starting
        // again at once.
        Assert.True(f.Game.fightDown);
        Assert.False(f.Game.EndGame);
    }

    /// <summary>
    /// Two exchanges of three blows take the player from 10 to 7 and then to 4, so power carries
    /// over and nobody is knocked out.
    /// </summary>
    [Fact]
    public void The_gate_reopens_3_s_after_an_exchange_ends_and_fighters_still_together_fight_again()
    {
        using var f = new FightFixture(new FightSetup { EnemyStart = Together, InitialEnemyScore = 5 });
        Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 300));
        double ended = f.Time.TimeAsDouble;
        Assert.Equal(7, f.Game.playerScore);

        // Still together, they fight again only once the gate has reopened.
        Assert.True(f.StepUntil(() => f.Opponent.enemyStates == enemyManager.eStates.attack, 600));
        double again = f.Time.TimeAsDouble - ended;
        // Frames are discrete, so the restart may be seen up to two frames after the 3 s.
        Assert.InRange(again, 3.0, 3.0 + 2 * FightFixture.Frame);
        Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 300));
        Assert.Equal(4, f.Game.playerScore);
        Assert.False(f.Game.EndGame);
    }

    /// <summary>
    /// A tie counts in the player's favour: the opponent falls from 10 to 7 and the player keeps
    /// 10.
    /// </summary>
    [Fact]
    public void At_equal_power_the_player_lands_the_blows()
    {
        using var f = new FightFixture(new FightSetup { EnemyStart = Together });
        Assert.True(f.PlayerAnim.GetBool("hit") && f.EnemyAnim.GetBool("hit"));
        Assert.True(f.StepUntil(() => f.Opponent.enemyStates == enemyManager.eStates.idle, 300));
        Assert.Equal(10, f.Game.playerScore);
        Assert.Equal(7, f.Game.enemyScore);
        // Now behind, the opponent runs: Run mode.
        Assert.Equal(enemyManager.eMode.Run, f.Opponent.enemyMode);
    }

    [Fact]
    public void Walking_off_after_an_exchange_ends_it_for_the_opponent()
    {
        using var f = new FightFixture(new FightSetup { EnemyStart = Together });
        f.StartPlay();
        // They met at once and meet again when the gate reopens; the player's side of that exchange is over.
        Assert.True(f.StepUntil(() => f.Opponent.enemyStates == enemyManager.eStates.attack, 300));
        // Set by hand so that just the opponent is still in the exchange; the stroke must then end
        // it on that side too.
        f.PlayerState.PlayerState = playerState.pState.idle;

        f.Stroke(new Vector3(1f, 0f, -2f), new Vector3(2f, 0f, -2f));

        Assert.Equal(enemyManager.eStates.idle, f.Opponent.enemyStates);
        Assert.Same(f.FighterController, f.EnemyAnim.Controller);
        Assert.False(f.PlayerAnim.GetBool("hit"));
    }

    public enum Side { Player, Opponent }

    // The weaker fighter goes down to 0 in the exchange and is knocked out: time slows, the banner says who won,
    // the round is booked for the other side, the body collapses 0.8 s later and the winner celebrates at 2 s.
    [Theory]
    [InlineData(Side.Player)]
    [InlineData(Side.Opponent)]
    public void A_fighter_at_0_in_the_exchange_is_knocked_out_time_slows_and_the_round_goes_to_the_other(Side loser)
    {
        bool playerLoses = loser == Side.Player;
        var rounds = new RoundSystemSO();
        // The loser starts at 10 - 8 = 2, so the second blow brings him to 0. The winner has 10 or
        // 6, which keeps the loser the weaker one in both cases.
        using var f = new FightFixture(new FightSetup
        {
            EnemyStart = Together,
            InitialPlayerScore = playerLoses ? -8 : -4,
            InitialEnemyScore = playerLoses ? 0 : -8,
            Rounds = rounds,
        });
        Assert.Equal(playerLoses ? (2, 10) : (6, 2), (f.Game.playerScore, f.Game.enemyScore));
        var (down, up) = playerLoses ? (f.Player, f.Enemy) : (f.Enemy, f.Player);
        var (downAnim, upAnim) = playerLoses ? (f.PlayerAnim, f.EnemyAnim) : (f.EnemyAnim, f.PlayerAnim);

        Assert.True(f.StepUntil(() => f.Game.EndGame, 300));
        double at = f.Time.TimeAsDouble;
        Assert.Equal(0, playerLoses ? f.Game.playerScore : f.Game.enemyScore);
        Assert.Equal(0.2f, f.Time.TimeScale);
        // The round is booked for the winner in the first slot, and the second slot must stay
        // empty, so one knock-out books one round.
        Assert.Equal((!playerLoses, playerLoses), (rounds.rounds[0].player, rounds.rounds[0].Enemy));
        Assert.False(rounds.rounds[1].player || rounds.rounds[1].Enemy);
        Assert.Equal(playerLoses ? (0, 1) : (1, 0), (f.RoundManager.playerWin, f.RoundManager.enemyWin));
        Assert.True((playerLoses ? f.RoundManager.enemyTicks : f.RoundManager.playerTicks)[0].ActiveSelf);
        Assert.True((playerLoses ? f.Hud.Banners.Defeat : f.Hud.Banners.KO).ActiveSelf);
        Assert.False((playerLoses ? f.Hud.Banners.KO : f.Hud.Banners.Defeat).ActiveSelf);
        Assert.False((playerLoses ? f.Game.playerText : f.Game.enemyText).SceneObject.ActiveSelf);
        Assert.True((playerLoses ? f.Game.enemyText : f.Game.playerText).SceneObject.ActiveSelf);
        // The winner is the one who enters the result state.
        if (playerLoses) Assert.Equal(enemyManager.eStates.result, f.Opponent.enemyStates);
        else Assert.Equal(playerState.pState.result, f.PlayerState.PlayerState);
        Assert.False(upAnim.GetBool(playerLoses ? "takeHit" : "hit"));
        Assert.True(downAnim.ApplyRootMotion);

        f.Step();
        // The clip may still be blending in, so it can be either the next state or the current
        // one.
        Assert.True(downAnim.NextState(0).IsName("Knocked Out") || downAnim.CurrentState(0).IsName("Knocked Out"));

        // The body is handed to physics 0.8 s of game time after the knock-out.
        f.StepGameSeconds(0.75f);
        Assert.Equal(PuppetState.Alive, f.PuppetOf(down).State);
        Assert.True(f.BodyOf(down).IsKinematic);
        // The small margin keeps rounding in the summed time from ending the wait a frame early.
        Assert.True(f.StepUntil(() => f.Time.TimeAsDouble >= at + 0.8 + 1e-6, 60));
        Assert.Equal(PuppetState.Dead, f.PuppetOf(down).State);
        Assert.False(f.BodyOf(down).IsKinematic);
        // The animator must be off by now, or it would fight physics over the pose.
        Assert.False(downAnim.Enabled);
        Assert.Equal(PuppetState.Alive, f.PuppetOf(up).State);

        // Two seconds after the knock-out the winner celebrates (confetti for the player); time is back to normal.
        Assert.False(f.Confetti.ActiveSelf);
        Assert.True(f.StepUntil(() => f.Time.TimeAsDouble >= at + 2.05, 2000));
        Assert.Equal(1f, f.Time.TimeScale);
        Assert.Same(f.FighterController, f.EnemyAnim.Controller);
        Assert.True(upAnim.CurrentState(0).IsName("Victory"));
        Assert.Equal(0f, upAnim.GetLayerWeight(1));
        Assert.Equal(!playerLoses, f.Confetti.ActiveSelf);

        // The round is decided: no more strokes.
        f.StartPlay();
        f.Press(new Vector3(1f, 0f, -1f));
        Assert.False(f.Draw.isLineStarted);
        Assert.Equal(0, f.Runtime.ExceptionCount);
    }

    [Fact]
    public void Slow_motion_after_a_knock_out_recovers_over_more_than_a_second_of_real_time()
    {
        using var f = new FightFixture(new FightSetup { EnemyStart = Together, InitialPlayerScore = -8 });
        Assert.True(f.StepUntil(() => f.Game.EndGame, 300));
        double real = f.Time.UnscaledTimeAsDouble;
        float previous = f.Time.TimeScale;
        // The speed may rise or stay level between frames but must not drop, and it has to reach
        // exactly 1.
        Assert.True(f.StepUntil(() =>
        {
            Assert.True(f.Time.TimeScale >= previous);
            previous = f.Time.TimeScale;
            return f.Time.TimeScale == 1f;
        }, 1000));
        // Measured in unscaled time, since game time itself is slowed during the recovery.
        Assert.True(f.Time.UnscaledTimeAsDouble - real > 1.5);
    }

    [Fact]
    public void A_blow_that_brings_a_fighter_not_in_the_exchange_to_0_only_changes_the_power()
    {
        // 10 - 9 leaves the player at 1, the weaker side, and the fighters start apart, so no
        // exchange is running.
        using var f = new FightFixture(new FightSetup { InitialPlayerScore = -9 });
        var blows = f.PlayerAnim.SceneObject.GetBehaviour<eventCall>()!;

        // Calls the blow's handler directly. The first call takes the player from 1 to 0; the
        // second leaves 0 but still shows its effects.
        blows.Blood();
        blows.Blood();

        Assert.Equal(0, f.Game.playerScore);
        Assert.False(f.Game.EndGame);
        Assert.Equal(2, f.Count("Blow Effect"));
        Assert.Equal(2, f.Count("Loss Effect"));
        Assert.Equal(1f, f.Time.TimeScale);
    }

    /// <summary>
    /// The first activation releases the body after 0.8 s and it falls. The second starts its own
    /// 0.8 s delay, and when that runs out the falling body is brought to a stop.
    /// </summary>
    [Fact]
    public void A_second_loss_schedules_its_own_collapse_which_stops_the_falling_bodies_again()
    {
        // High above the floor, so that the body is still falling when the second collapse comes.
        using var f = new FightFixture(new FightSetup { PlayerStart = new Vector3(0f, 10f, -2f) });
        var ragdoll = f.Player.GetBehaviour<Manager>()!.myRagdoll;
        ragdoll.ActivatemyRagdoll();
        f.StepGameSeconds(0.85f);
        var body = f.BodyOf(f.Player);
        Assert.False(body.IsKinematic);
        f.StepGameSeconds(0.3f);
        Assert.True(body.Velocity.Length() > 0.1f);

        ragdoll.ActivatemyRagdoll();
        f.StepGameSeconds(0.79f);
        // 0.79 s have passed, so the stop must come within the next few steps.
        Assert.True(f.StepUntil(() => body.Velocity.Length() < 1e-4f, 3));

        // Deactivating gives the body back to animation, yet the puppet's state stays Dead: it
        // does not revive the fighter.
        ragdoll.DeactivateRagdoll();
        Assert.True(body.IsKinematic);
        Assert.True(f.PlayerAnim.Enabled);
        Assert.Equal(PuppetState.Dead, f.PuppetOf(f.Player).State);
    }
}
