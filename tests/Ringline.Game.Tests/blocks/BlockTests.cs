/*
 * Checks the life of a numbered block: prepared hidden and thrown from the side figure's hand, or
 * placed by the area spawner, then coloured by its value and the scores, and finally taken by a
 * fighter whose power changes by its number. A test builds its own FightFixture, adjusts scores or
 * spawner settings, steps the game and reads scores, labels and effects counted by name. Both
 * fighters start from 10 power, to which the initial scores in FightSetup are added. A block takes
 * its look in a step after it appears, and a taken block stops existing, so its position must be
 * read earlier.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.blocks;

public class BlockTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The null is suppressed here, so a block without this behaviour fails at the caller's first
    /// member access.
    /// </summary>
    private static power PowerOf(SceneObject block) => block.GetBehaviour<power>()!;

    /// <summary>
    /// Finds the first body part by its place in the hierarchy (child 0, then its child 0), so
    /// reordering the block's children breaks this helper.
    /// </summary>
    private static Vector4 BodyColour(SceneObject block) =>
        block.Transform.GetChild(0).GetChild(0).SceneObject.GetBehaviour<MeshRenderer>()!.Material!.Color;

    /// <summary>
    /// The trail is found by index too: it must stay the block's fifth child.
    /// </summary>
    private static Vector4 TrailColour(SceneObject block) =>
        block.Transform.GetChild(4).SceneObject.GetBehaviour<TrailRenderer>()!.StartColor;

    [Fact]
    public void The_side_figure_throws_the_prepared_block_from_its_hand_with_value_1()
    {
        using var f = new FightFixture();
        // 10 - 3 leaves the player at 7 against 10, so the player is behind when the block takes
        // its look.
        f.Game.setPlayerScore(-3, false);
        f.StartPlay();
        var block = f.Spawner.currentPower!;
        Assert.False(block.ActiveSelf);

        // The block appears exactly at the hand when the throwing clip reaches its event.
        Assert.True(f.StepUntil(() => block.ActiveSelf, 120));
        // Exact equality holds only because the position is read before another step lets physics
        // move the block.
        Assert.Equal(f.ThrowingHand.Transform.Position, block.Transform.Position);
        Assert.InRange(f.Spawner.Force, 12f, 16f);
        Vector3 velocity = block.GetBehaviour<RigidBody>()!.Velocity;
        // The launch speed is a quarter of the force, so a force of 12 to 16 throws the block at 3
        // to 4 units per second along the hand's forward axis.
        Vector3 expected = f.ThrowingHand.Transform.Forward * f.Spawner.Force / 4f;
        Assert.True(Vector3.Distance(expected, velocity) < 1e-3f, $"velocity {velocity}, expected {expected}");

        // Shown, it takes its look: value 1 is green even with the player behind; the trail goes pure green.
        f.Step();
        Assert.Equal(1, PowerOf(block).value);
        Assert.Equal("1", PowerOf(block).valueText[0].Text);
        Assert.Equal(PowerOf(block).Greencolor, BodyColour(block));
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), TrailColour(block));
        Assert.Same(PowerOf(block).getEffectGreen, PowerOf(block).currentGetEffect);

        // The throwing state's exit hook clears "throw" so the figure waits for the next block.
        f.Step(40);
        Assert.False(f.ThrowerAnim.GetBool("throw"));
        Assert.True(block.Transform.LocalScale.X > 0.99f);
    }

    /// <summary>
    /// Spawn prepares a hidden block and points currentPower at it. The second call replaces that
    /// reference, and newSpawn shows just the block currentPower holds, so the first one stays
    /// hidden.
    /// </summary>
    [Fact]
    public void Two_spawns_before_one_throw_leave_the_earlier_block_hidden_for_good()
    {
        using var f = new FightFixture();
        f.Spawner.Spawn();
        var first = f.Spawner.currentPower!;
        f.Spawner.Spawn();
        var second = f.Spawner.currentPower!;

        f.Spawner.newSpawn(f.ThrowingHand.Transform);

        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Equal(1, PowerOf(first).value);
    }

    /// <summary>
    /// With currentPower still null the throw must return quietly. An exception from the direct
    /// call would fail the test by itself; the runtime's count is checked as well.
    /// </summary>
    [Fact]
    public void A_throw_without_a_prepared_block_does_nothing()
    {
        using var f = new FightFixture();
        f.Spawner.newSpawn(f.ThrowingHand.Transform);
        Assert.Null(f.Spawner.currentPower);
        Assert.Equal(0, f.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Follows one block through landing, pickup and replacement. The order is fixed: the resting
    /// place is read while the block exists, and the effect and the next block are fetched right
    /// after the pickup, before the effect is cleared.
    /// </summary>
    [Fact]
    public void A_block_touched_by_the_player_adds_its_value_once_and_the_next_block_is_thrown()
    {
        using var f = new FightFixture();
        f.StartPlay();
        var block = f.Spawner.currentPower!;
        // Low and almost still means at rest. Height alone would also accept a block that is still
        // bouncing, and the stroke would then lead to the wrong place.
        Assert.True(f.StepUntil(() => block.ActiveSelf && block.Transform.Position.Y < 0.3f && block.GetBehaviour<RigidBody>()!.Velocity.Length() < 0.05f, 600));
        Assert.True(PowerOf(block).etrigger);
        Assert.Equal(1, f.Count("Drop Effect"));

        // Walk over to where the block came to rest.
        Vector3 at = block.Transform.Position;
        f.Stroke(f.Player.Transform.Position, new Vector3(at.X, 0f, at.Z));
        Assert.True(f.StepUntil(() => !SceneObject.Exists(block), 600), "the player reaches the block");

        // 10 plus the block's value of 1. A second award from the same touch would give 12.
        Assert.Equal(11, f.Game.playerScore);
        Assert.Equal("11", f.Game.playerText.Text);
        Assert.Equal(1, f.Count("Pickup Green"));
        Assert.Equal(1, f.Count("Gain Effect"));
        var effect = f.Runtime.Find("Pickup Green")!;
        var next = f.Spawner.currentPower!;
        // The pickup itself has already prepared the next block, still hidden, and set "throw" so
        // the figure will release it.
        Assert.NotSame(block, next);
        Assert.False(next.ActiveSelf);
        Assert.True(f.ThrowerAnim.GetBool("throw"));

        // The next block is in the air soon after the pickup; the pickup effect is cleared 2 s after it (hidden
        // and kept for the next pickup).
        Assert.True(f.StepUntil(() => next.ActiveSelf, 120));
        Assert.True(effect.ActiveInHierarchy);
        f.StepGameSeconds(2.1f);
        // Either outcome counts as cleared. Existence is tested first so that a destroyed effect
        // is not asked for its active state.
        Assert.False(SceneObject.Exists(effect) && effect.ActiveInHierarchy);
    }

    /// <summary>
    /// Two colliders of one fighter report the same block in one step, and it must still pay out
    /// once: 10 + 3 = 13, where a double award would give 16.
    /// </summary>
    [Fact]
    public void A_block_touching_two_body_parts_in_one_step_is_taken_once()
    {
        using var f = new FightFixture(new FightSetup { PlayerGuard = true, BlockValue = 3 });
        Assert.NotNull(f.Player.Transform.Find("Player Guard")!.SceneObject.GetBehaviour<getTrigger>());
        f.StartPlay();
        // Laid flat just above the seam of the torso's top and the guard's: it lands on both in the same step.
        var block = f.Spawner.power.Clone(f.Runtime, f.Player.Transform.Position + new Vector3(0f, 2.005f, 0.25f), Quaternion.Identity);
        // Full size at once and no spin keep the block level on its way down; a tilted block would
        // touch one part before the other.
        block.Transform.LocalScale = Vector3.One;
        block.GetBehaviour<RigidBody>()!.MaxAngularSpeed = 0f;

        Assert.True(f.StepUntil(() => !SceneObject.Exists(block), 30));
        // These extra steps give a late second award or a duplicate effect time to show before the
        // counts are read.
        f.Step(5);

        Assert.Equal(13, f.Game.playerScore);
        Assert.Equal(1, f.Count("Pickup Green"));
        Assert.Equal(1, f.Count("Drop Effect"));
        Assert.Equal(1, f.Count("Gain Effect"));
    }

    // A block's look: with the player behind it tells the truth, otherwise a negative number turns positive.
    [Theory]
    [InlineData(1, true, "1", true, true)]
    [InlineData(1, false, "1", true, false)]
    [InlineData(-3, true, "-3", false, true)]
    [InlineData(-3, false, "3", true, false)]
    [InlineData(0, false, "0", true, false)]
    [InlineData(0, true, "0", false, true)]
    public void A_shown_block_takes_its_look_from_its_value_and_the_scores(int value, bool playerBehind, string shown, bool green, bool trailColoured)
    {
        // BlockValue fixes the number. With the scores left at 10 each the player does not count
        // as behind, so -3 is shown as a green "3"; with the opponent at 15 it stays a red "-3".
        using var f = new FightFixture(new FightSetup { BlockValue = value });
        if (playerBehind) f.Game.setEnemyScore(5, false);
        f.AreaSpawner.center = new Vector3(-3f, 0.3f, 3f);
        f.AreaSpawner.Spawn();
        var block = f.AreaSpawner.inGamePower[0];
        // The look is not there at spawn time; this step applies it.
        f.Step();

        var p = PowerOf(block);
        Assert.All(p.valueText, label => Assert.Equal(shown, label.Text));
        Assert.Equal(green ? p.Greencolor : p.Redcolor, BodyColour(block));
        Assert.Equal(green ? p.Greencolor : p.Redcolor, block.Transform.GetChild(0).GetChild(1).SceneObject.GetBehaviour<MeshRenderer>()!.Material!.Color);
        Assert.Same(green ? p.getEffectGreen : p.getEffectRed, p.currentGetEffect);
        // The trail is coloured just in the cases where the player is behind; otherwise it stays
        // white. Its green and red are pure colours, not the body's Greencolor and Redcolor.
        var expectedTrail = !trailColoured ? Vector4.One : green ? new Vector4(0f, 1f, 0f, 1f) : new Vector4(1f, 0f, 0f, 1f);
        Assert.Equal(expectedTrail, TrailColour(block));
    }

    // The template's body parts share one material; two blocks in the ring at once, one green and one red,
    // each keep their own colour.
    [Fact]
    public void Each_block_colours_its_own_copy_of_the_material()
    {
        // Both blocks have the value -2. The first is shown at 10 to 10 and turns into a green 2;
        // the second is shown at 10 to 15 and stays red.
        using var f = new FightFixture(new FightSetup { BlockValue = -2 });
        var template = f.Spawner.power;
        var green = template.Clone(f.Runtime, new Vector3(-3f, 0.3f, 3f), Quaternion.Identity);
        f.Step();
        f.Game.setEnemyScore(5, false); // now the player is behind: a new block shows red
        var red = template.Clone(f.Runtime, new Vector3(-3f, 0.3f, -3f), Quaternion.Identity);
        f.Step();

        Assert.True(SceneObject.Exists(green) && SceneObject.Exists(red));
        // Checking both parts of both blocks after the second is coloured shows that colouring the
        // red one did not repaint the green one through the shared material.
        foreach (var (block, colour) in new[] { (green, PowerOf(green).Greencolor), (red, PowerOf(red).Redcolor) })
            for (int part = 0; part < 2; part++)
                Assert.Equal(colour, block.Transform.GetChild(0).GetChild(part).SceneObject.GetBehaviour<MeshRenderer>()!.Material!.Color);
    }

    public enum Side { Player, Opponent }

    // Out of an exchange, power at 0 is only a number: the fighter walks on, the bout goes on.
    [Theory]
    [InlineData(Side.Player)]
    [InlineData(Side.Opponent)]
    public void A_red_block_takes_its_number_from_the_taker_down_to_0_and_knocks_nobody_out(Side taker)
    {
        bool player = taker == Side.Player;
        // Created here and passed in, so the test can read afterwards whether a round was booked.
        var rounds = new RoundSystemSO();
        using var f = new FightFixture(new FightSetup
        {
            BlockValue = -5,
            // The player behind, so the block stays red: 3 to 10, or 1 to 3.
            InitialPlayerScore = player ? -7 : -9,
            InitialEnemyScore = player ? 0 : -7,
            Rounds = rounds,
        });
        var fighter = player ? f.Player : f.Enemy;
        var label = player ? f.Game.playerText : f.Game.enemyText;
        int Power() => player ? f.Game.playerScore : f.Game.enemyScore;
        // The taker starts at 3 in both cases. Taking -5 would give -2, and the expected 0 shows
        // that power stops there.
        Assert.Equal(3, Power());
        // Neither fighter may be exchanging blows, because reaching 0 inside an exchange is a
        // knock-out.
        Assert.NotEqual(playerState.pState.attack, f.PlayerState.PlayerState);
        Assert.NotEqual(enemyManager.eStates.attack, f.Opponent.enemyStates);

        // Dropped onto the fighter's head.
        f.AreaSpawner.center = fighter.Transform.Position + new Vector3(0f, 2.3f, 0f);
        // A zero-sized area leaves no random offset, so the block appears exactly 2.3 above the
        // fighter's position.
        f.AreaSpawner.size = Vector3.Zero;
        f.AreaSpawner.Spawn();
        var block = f.AreaSpawner.inGamePower[0];
        Assert.True(f.StepUntil(() => !SceneObject.Exists(block), 60));

        Assert.Equal(0, Power());
        Assert.Equal("0", label.Text);
        Assert.Equal(1, f.Count("Pickup Red"));
        Assert.Equal(1, f.Count("Loss Effect"));

        // Nobody is down: the power is still shown, time runs at full speed, no round is booked and the
        // bodies stay up.
        f.StepGameSeconds(1.0f);
        Assert.False(f.Game.EndGame);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(1f, f.Time.TimeScale);
        Assert.False(rounds.rounds[0].player || rounds.rounds[0].Enemy);
        Assert.False(f.Hud.Banners.KO.ActiveSelf || f.Hud.Banners.Defeat.ActiveSelf);
        Assert.Equal(Ringline.Engine.Puppet.PuppetState.Alive, f.PuppetOf(fighter).State);
        Assert.NotEqual(playerState.pState.result, f.PlayerState.PlayerState);
        Assert.NotEqual(enemyManager.eStates.result, f.Opponent.enemyStates);
    }

    /// <summary>
    /// The hint depends on whether it was seen before, but the stored flag and the game's copy both
    /// read 1 after the landing in either case.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_first_landing_ever_shows_the_collect_hint(bool seenBefore, bool shown)
    {
        using var f = new FightFixture(new FightSetup { CollectTutorialSeen = seenBefore });
        f.StartPlay();
        var block = f.Spawner.currentPower!;
        Assert.True(f.StepUntil(() => block.ActiveSelf && PowerOf(block).etrigger, 600));
        Assert.Equal(shown, f.CollectTutorial.ActiveSelf);
        Assert.Equal(1, f.Store.GetInt("dragToCollectTut", 0));
        Assert.Equal(1, f.Game.dragToCollectTutInt);
        Assert.Equal(1, f.Count("Drop Effect")); // the landing on the floor is the block's first contact
    }

    [Fact]
    public void The_area_spawner_keeps_one_block_tilted_by_whole_degrees_about_x_and_z()
    {
        using var f = new FightFixture();
        // The spawn box is the spawner's position plus center, give or take half of size. For x
        // that is 1 + 0 ± 1, so 0 to 2; for y 0 + 2 ± 0.5; for z 1 + 0 ± 1.5.
        f.AreaSpawner.Transform.LocalPosition = new Vector3(1f, 0f, 1f);
        f.AreaSpawner.center = new Vector3(0f, 2f, 0f);
        f.AreaSpawner.size = new Vector3(2f, 1f, 3f);

        // Repeated spawning replaces the block instead of adding one: both the spawner's list and
        // the count by name stay at 1.
        for (int i = 0; i < 5; i++)
        {
            f.AreaSpawner.Spawn();
            f.Step();
            Assert.Single(f.AreaSpawner.inGamePower);
            Assert.Equal(1, f.Count("Power Block"));
        }

        // Before physics has moved it: inside the box, tilted only about x and z.
        f.AreaSpawner.Spawn();
        var b = f.AreaSpawner.inGamePower[0].Transform;
        Assert.InRange(b.Position.X, 0f, 2f);
        Assert.InRange(b.Position.Y, 1.5f, 2.5f);
        Assert.InRange(b.Position.Z, -0.5f, 2.5f);
        Vector3 euler = Rotations.ToEuler(b.Rotation);
        Assert.Equal(0f, euler.Y, 3);
        // A whole angle equals its own rounding. Two decimals leave room for the error of
        // converting to a quaternion and back.
        Assert.Equal(MathF.Round(euler.X), euler.X, 2);
        Assert.Equal(MathF.Round(euler.Z), euler.Z, 2);
        Assert.InRange(euler.X, 0f, 89f);
        Assert.InRange(euler.Z, 0f, 89f);
    }

    /// <summary>
    /// The old block shrinks to almost nothing within 0.42 s but still exists; by 0.52 s it is gone
    /// and one new block has taken its place.
    /// </summary>
    [Fact]
    public void Shrinking_the_blocks_away_places_a_fresh_one_half_a_second_later_even_with_none_left()
    {
        using var f = new FightFixture();
        f.AreaSpawner.center = new Vector3(-3f, 1f, 3f);
        f.AreaSpawner.Spawn();
        var old = f.AreaSpawner.inGamePower[0];
        f.Step(30);

        f.AreaSpawner.SpawnNewPower();
        f.StepGameSeconds(0.42f);
        Assert.True(old.Transform.LocalScale.X < 0.01f);
        Assert.True(SceneObject.Exists(old));
        f.StepGameSeconds(0.1f);
        Assert.False(SceneObject.Exists(old));
        Assert.Single(f.AreaSpawner.inGamePower);

        // Removing the last block by hand leaves nothing to shrink, and the replacement must still
        // come.
        f.Runtime.Destroy(f.AreaSpawner.inGamePower[0]);
        f.Step();
        f.AreaSpawner.SpawnNewPower();
        f.StepGameSeconds(0.55f);
        Assert.True(SceneObject.Exists(f.AreaSpawner.inGamePower[0]));
    }

    [Fact]
    public void A_random_block_number_is_positive_8_times_in_10_and_never_0()
    {
        using var f = new FightFixture();
        f.AreaSpawner.Spawn();
        var p = PowerOf(f.AreaSpawner.inGamePower[0]);
        int positive = 0;
        const int Draws = 5000;
        for (int i = 0; i < Draws; i++)
        {
            int n = p.getRandom();
            // "and" binds tighter than "or" in this pattern, so it accepts 1 to 5 or -5 to -1 and
            // rejects 0.
            Assert.True(n is >= 1 and <= 5 or >= -5 and <= -1, $"drew {n}");
            if (n > 0) positive++;
        }
        // With 5000 draws at a chance of 0.8 the standard deviation is about 0.0057, so 0.03
        // either way is about five deviations and chance failures are very rare.
        Assert.InRange(positive / (double)Draws, 0.77, 0.83);
    }

    /// <summary>
    /// Parent must be the fighter's own root object, since a pickup has to credit the fighter whose
    /// body part was touched.
    /// </summary>
    [Fact]
    public void The_fighter_s_body_parts_get_a_pickup_trigger_that_knows_the_fighter()
    {
        using var f = new FightFixture();
        var trigger = f.BodyOf(f.Player).GetBehaviour<getTrigger>();
        Assert.NotNull(trigger);
        Assert.Same(f.Player, trigger!.Parent);
        Assert.Same(f.Enemy, f.BodyOf(f.Enemy).GetBehaviour<getTrigger>()!.Parent);
    }
}
