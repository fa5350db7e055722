/*
 * Checks the opponent's decisions in a fight: going for blocks, chasing or fleeing from the
 * player, starting a fight on contact, and the ink bar and walk animation that go with moving.
 * Tests set the power difference first, because it selects Chase or Run, then start play, step
 * some frames and read the opponent's state and its agent. Where an exact distance matters,
 * movement is switched off so that the fighters stay where they were placed. The default player
 * stands at z = -2, from which the start positions are worked out.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.opponent;

public class EnemyManagerTests
{
    /// <summary>
    /// Distance on the floor: height is dropped, so a block floating above the ground can still
    /// match a destination on it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // Places one block from the area spawner on the floor beside the opponent, inside its search box.
    private static SceneObject BlockBesideOpponent(FightFixture f)
    {
        // A spawn area of size zero leaves only its centre as a position, which makes the block
        // land in a known place 0.8 to the side of the opponent.
        f.AreaSpawner.center = f.Enemy.Transform.Position + new Vector3(-0.8f, 0.25f, 0f);
        f.AreaSpawner.size = Vector3.Zero;
        f.AreaSpawner.Spawn();
        return f.AreaSpawner.inGamePower[0];
    }

    // Blocks of value 0 or less are never chased; a negative block turns positive when the player is not behind.
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(-3, 0, true)]
    [InlineData(-3, 5, false)]
    [InlineData(4, 5, true)]
    public void The_opponent_goes_for_a_positive_block_in_its_search_box(int value, int opponentLead, bool chased)
    {
        // At -3 with a lead of 0 the player is not behind, so the block becomes +3 and the
        // opponent ends at 13. At -3 with a lead of 5 it is 15 against 10, the block stays
        // negative and is ignored. The lead has to be set before the block is spawned for these
        // cases to differ.
        using var f = new FightFixture(new FightSetup { BlockValue = value });
        f.Game.setEnemyScore(opponentLead, false);
        f.StartPlay();
        var block = BlockBesideOpponent(f);
        f.Step(2);

        if (chased)
        {
            Assert.Same(block, f.Opponent.currentBlock);
            Assert.True(f.Opponent.blockInRange);
            Assert.Equal(enemyManager.eStates.walk, f.Opponent.enemyStates);
            Assert.True(Flat(block.Transform.Position, f.Agent.Destination) < 0.05f);
            Assert.True(f.StepUntil(() => !SceneObject.Exists(block), 300), "the opponent takes the block");
            // The absolute value covers the row where a negative block was turned positive before
            // it was taken.
            Assert.Equal(10 + opponentLead + Math.Abs(value), f.Game.enemyScore);
        }
        else
        {
            Assert.Null(f.Opponent.currentBlock);
            Assert.False(f.Opponent.blockInRange);
        }
    }

    [Fact]
    public void A_block_taken_by_someone_else_is_forgotten_and_a_stronger_opponent_turns_to_the_player()
    {
        // The lead of 5 puts the opponent in Chase mode, so once the block is gone its destination
        // must become the player rather than the place where the block lay.
        using var f = new FightFixture(new FightSetup { BlockValue = 2 });
        f.Game.setEnemyScore(5, false);
        f.StartPlay();
        var block = BlockBesideOpponent(f);
        f.Step(2);
        Assert.Same(block, f.Opponent.currentBlock);

        f.Runtime.Destroy(block);
        f.Step(2);

        Assert.False(f.Opponent.blockInRange);
        Assert.True(Flat(f.Player.Transform.Position, f.Agent.Destination) < 0.3f);
    }

    [Fact]
    public void A_stronger_opponent_chases_the_player_and_starts_the_fight_when_they_meet()
    {
        // From (2, 2) to the player at (0, -2) is about 4.5, far enough that walking can be
        // observed before contact.
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(2f, 0f, 2f) });
        f.Game.setEnemyScore(5, false);
        Assert.Equal(enemyManager.eMode.Chase, f.Opponent.enemyMode);
        f.StartPlay();
        float before = Flat(f.Player.Transform.Position, f.Enemy.Transform.Position);

        f.Step(10);
        Assert.Equal(enemyManager.eStates.walk, f.Opponent.enemyStates);
        Assert.Equal(10f, f.Agent.Speed);
        Assert.True(Flat(f.Player.Transform.Position, f.Enemy.Transform.Position) < before);
        // Layer 1 has full weight while the opponent walks and must be back at 0 once the fight
        // begins, as checked at the end.
        Assert.Equal(1f, f.EnemyAnim.GetLayerWeight(1));

        Assert.True(f.StepUntil(() => f.Game.fightDown, 600));
        // Contact means a floor distance below 0.5. The opponent leads 15 to 10, so both animators
        // must show "takeHit".
        Assert.True(Flat(f.Player.Transform.Position, f.Enemy.Transform.Position) < 0.5f);
        Assert.Equal(enemyManager.eStates.attack, f.Opponent.enemyStates);
        Assert.Equal(playerState.pState.attack, f.PlayerState.PlayerState);
        Assert.Same(f.FightingOverride, f.EnemyAnim.Controller);
        Assert.True(f.PlayerAnim.GetBool("takeHit"));
        Assert.True(f.EnemyAnim.GetBool("takeHit"));
        Assert.Equal(0f, f.EnemyAnim.GetLayerWeight(1));
    }

    [Fact]
    public void An_opponent_that_is_not_stronger_runs_from_the_player()
    {
        // The start is 3 from the player with equal powers, which is Run mode and inside the range
        // where flight begins. Fleeing uses speed 15, against 10 when chasing.
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(0f, 0f, 1f) });
        f.StartPlay();
        Assert.Equal(enemyManager.eMode.Run, f.Opponent.enemyMode);

        f.Step(60);

        Assert.True(f.Opponent.runAwayFromPlayer);
        Assert.Equal(15f, f.Agent.Speed);
        Assert.Equal(enemyManager.eStates.walk, f.Opponent.enemyStates);
        // The flee point lies 9 from the origin away from the player (here straight up +z), pulled onto the ring.
        Assert.True(f.Agent.Destination.Z > 3f, $"destination {f.Agent.Destination}");
        Assert.True(Flat(f.Player.Transform.Position, f.Enemy.Transform.Position) > 4.5f);
    }

    // Run mode latches its flight only strictly between 2 and 20 from the player.
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.5f, true)]
    [InlineData(19.5f, true)]
    [InlineData(20f, false)]
    public void Run_mode_flees_only_strictly_between_2_and_20(float distance, bool flees)
    {
        // Both the movement behaviour and the agent are switched off, so the distance is still
        // exactly the row's value when the step evaluates it; at the limits 2 and 20 the slightest
        // movement would change the outcome. When flight does not start, patrol must be chosen
        // instead.
        using var f = new FightFixture(new FightSetup { EnemyStart = Vector3.Zero, PlayerStart = new Vector3(0f, 0f, -distance) });
        f.OpponentMove.Enabled = false;
        f.StartPlay();
        f.Agent.Enabled = false;
        f.Step();
        Assert.Equal(flees, f.Opponent.runAwayFromPlayer);
        Assert.Equal(!flees, f.Opponent.DoPatrol);
    }

    // In Chase mode the opponent stands within 1.5 of the player (walking needs more than 1.5).
    [Theory]
    [InlineData(1.5f, enemyManager.eStates.idle)]
    [InlineData(1.6f, enemyManager.eStates.walk)]
    public void Chase_mode_stands_at_1_5_from_the_player(float distance, enemyManager.eStates state)
    {
        // The player is at z = -2, so this start lies exactly the given distance away, and the
        // disabled agent keeps it there during the step.
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(0f, 0f, -2f + distance) });
        f.Game.setEnemyScore(5, false);
        f.StartPlay();
        f.Agent.Enabled = false;
        f.Step();
        Assert.Equal(distance > 1.5f, f.Opponent.walk);
        Assert.Equal(state, f.Opponent.enemyStates);
    }

    [Fact]
    public void Meeting_again_within_the_gate_starts_no_second_fight()
    {
        // At -1.8 the opponent is 0.2 from the player, so the fight has begun by the time the
        // fixture is built, before any step or start of play.
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(0f, 0f, -1.8f) });
        Assert.True(f.Game.fightDown);
        Assert.Equal(enemyManager.eStates.attack, f.Opponent.enemyStates);

        // Both back to standing, still together: while the gate is shut nothing starts.
        f.PlayerState.PlayerState = playerState.pState.idle;
        f.Opponent.enemyStates = enemyManager.eStates.idle;
        f.Step(30);
        Assert.Equal(enemyManager.eStates.idle, f.Opponent.enemyStates);
        Assert.Equal(playerState.pState.idle, f.PlayerState.PlayerState);

        // Opens the gate at once, unlike falseFightDown with its delay, so one step is enough for
        // the fight to start again.
        f.Game.fdfalse();
        f.Step();
        Assert.Equal(enemyManager.eStates.attack, f.Opponent.enemyStates);
    }

    [Fact]
    public void After_the_bout_is_decided_the_opponent_neither_searches_nor_moves_nor_starts_a_fight()
    {
        // The opponent gets every reason to act, a lead of 5 and a block beside it, so that its
        // standing still can only come from the decided bout.
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(2f, 0f, 2f), BlockValue = 2 });
        f.Game.setEnemyScore(5, false);
        f.StartPlay();
        f.Game.EndGame = true;
        BlockBesideOpponent(f);
        Vector3 at = f.Enemy.Transform.Position;

        f.Step(60);

        Assert.Equal(0, f.Opponent.blockCount);
        Assert.Null(f.Opponent.currentBlock);
        Assert.True(Flat(at, f.Enemy.Transform.Position) < 0.01f);
        Assert.False(f.Game.fightDown);
    }

    [Fact]
    public void The_opponent_s_ink_bar_drains_per_frame_while_it_walks_and_stops_at_empty()
    {
        // With equal powers and 3 between them the opponent flees as soon as play starts, which
        // provides the walking. The 30 frames before that prove that standing costs no ink, and
        // the 200 later ones run well past empty to show that the fill stops at 0.
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(0f, 0f, 1f) });
        Assert.Equal(1f, f.EnemyInkFill.FillAmount);
        f.Step(30);
        Assert.Equal(1f, f.EnemyInkFill.FillAmount);

        f.StartPlay();
        f.Step(10);
        Assert.True(f.EnemyInkFill.FillAmount < 1f);
        f.Step(200);
        Assert.Equal(0f, f.EnemyInkFill.FillAmount);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.49f, false)]
    public void The_walk_animation_follows_the_agent_s_speed(float speed, bool walking)
    {
        // The manager is disabled because it would set the agent's speed and destination itself.
        // The target is 6 away, so the agent cannot arrive within the three steps; a speed of
        // exactly 0.5 already counts as walking.
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(-3f, 0f, 0f) });
        f.Opponent.Enabled = false;
        f.Agent.Speed = speed;
        f.Agent.Acceleration = 0f;
        f.Agent.SetDestination(new Vector3(3f, 0f, 0f));
        f.Step(3);
        Assert.Equal(walking, f.EnemyAnim.GetBool("walk"));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.45f, true)]
    public void Reaching_the_player_needs_less_than_0_5(float distance, bool reached)
    {
        // Exactly 0.5 does not count as reached. No step is needed, since the flag is already set
        // when the fixture is ready.
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(0f, 0f, -2f + distance) });
        Assert.Equal(reached, f.Opponent.reachedAtPlayer);
    }
}
