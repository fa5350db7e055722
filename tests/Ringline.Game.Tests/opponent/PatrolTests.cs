using System.Numerics;
using Ringline.Game.Tests.Fixtures;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.opponent;

/// <summary>The opponent's patrol: a random nearby walk point is taken only when there is ground under it.</summary>
public class PatrolTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void In_a_fight_scene_the_opponent_standing_on_the_ring_finds_a_walk_point_at_the_first_try(int scene)
    {
        using var play = new FightScenePlay(scene);
        var legs = play.Match.enemy.GetBehaviour<EnemyAiMoveMent>()!;
        Vector3 start = play.Match.enemy.Transform.Position;
        var before = legs.agent.Destination;

        legs.Patroling();

        Vector3 to = legs.agent.Destination;
        Assert.NotEqual(before, to);
        Assert.True(Flat(legs.walkPoint, to) < 0.5f, $"heads for {to}, the walk point is {legs.walkPoint}");
        Assert.InRange(MathF.Abs(to.X - start.X), 0f, legs.walkPointRange);
        Assert.InRange(MathF.Abs(to.Z - start.Z), 0f, legs.walkPointRange);
        play.StepGameSeconds(1.0);
        Assert.True(Flat(play.Match.enemy.Transform.Position, start) > 0.5f, "the opponent walks toward it");
    }

    // The floor's top lies at y = 0 under the opponent's feet, then lower: ground within 2 below the walk point
    // makes it a point to walk to; deeper than that it is a hole.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void A_walk_point_is_taken_over_the_floor_and_refused_over_a_hole(float floorDrop, bool taken)
    {
        using var f = new FightFixture();
        f.Opponent.Enabled = false;
        f.Runtime.Find("Floor")!.Transform.Position = new Vector3(0f, -0.1f - floorDrop, 0f);
        f.OpponentMove.whatIsGround = 1 << FightFixture.FloorLayer;
        f.OpponentMove.walkPointRange = 0f; // the walk point is where the opponent stands
        f.Step();
        Vector3 at = f.Enemy.Transform.Position;
        var before = f.Agent.Destination;
        Assert.NotEqual(at, before);

        f.OpponentMove.Patroling();

        Assert.Equal(taken ? at : before, f.Agent.Destination);
    }
}
