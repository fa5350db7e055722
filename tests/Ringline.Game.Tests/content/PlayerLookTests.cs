/*
 * Checks that the player can be told apart from his opponent, by the colours of his materials and
 * by a ring under his feet. Both tests start a whole fight through FightScenePlay and read the
 * live match from it. The first compares the two lists of stage colours at each level; the second
 * follows the ring into an exchange of blows.
 */
using System.Numerics;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.content;

public class PlayerLookTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    // How far apart two colours are, in bytes over red, green and blue: 60 is clearly another colour.
    private static float Distance(RGBA8 a, RGBA8 b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_colour_stage_of_the_player_looks_like_any_of_the_opponent_of_the_level(int level)
    {
        using var play = new FightScenePlay(level, level: level);
        var mine = play.Match.playerMats;
        var his = play.Match.enemyMats;
        Assert.Equal(StagePalettes.PlayerStageCount, mine.Count);
        Assert.Equal(mine.Count, mine.Distinct().Count());
        // Every pair is compared, not just equal stages, because the two boxers can be in
        // different stages at the same time. Differences of 40, 40 and 20 give sqrt(1600 + 1600 +
        // 400) = 60, which just passes.
        foreach (var a in mine)
            foreach (var b in his)
                Assert.True(Distance(a, b) >= 60f, $"level {level}: player {a} near opponent {b}");
        // The stage the player starts in, against the opponent's starting stage (1).
        Assert.True(Distance(mine[0], his[1]) >= 60f);
    }

    [Fact]
    public void A_ring_in_the_players_colour_lies_under_his_feet_and_stays_with_him_in_an_exchange()
    {
        using var play = new FightScenePlay(1, level: 1, seed: 2);
        var ring = play.Runtime.Find("Player Ring")!.GetBehaviour<MeshRenderer>()!;
        var model = play.Match.player.Transform.GetChild(0);
        Assert.True(ring.Transform.IsChildOf(model));
        Assert.True(ring.Visible && ring.IsActiveAndEnabled);
        Assert.True(ring.Size.X > 1f && ring.Size.Y < 0.02f, "a flat disc wider than the boxer's feet");
        Assert.True(ring.Material!.Color.Z > 0.8f && ring.Material.Color.X < 0.3f, "the player's blue");
        Assert.Null(play.Runtime.Find("Enemy")!.Transform.FindDeep("Player Ring"));
        play.StartPlay();
        play.PlayerKnocksOutOpponent(until: () => ShowLook.InExchange(play));
        Vector3 feet = model.Position;
        // Only X and Z are compared here, since the ring has its own height above the canvas,
        // which the next check limits.
        Assert.InRange(Vector2.Distance(new Vector2(ring.WorldCenter.X, ring.WorldCenter.Z), new Vector2(feet.X, feet.Z)), 0f, 0.01f);
        Assert.InRange(ring.WorldCenter.Y, 0f, 0.08f);
    }
}
