/*
 * Plays fights in five scenes and checks in each frame of an exchange that the bodies do not
 * overlap, stand at the set distance and stay inside the ropes. Colliders are split once by name
 * into bodies and striking parts, and the AfterFrame callback then measures them while an exchange
 * runs. The closest approach of a glove to the other's head is kept across frames and judged at
 * the end.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Game.Content.Fight;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.bodies;

public class ExchangeSpacingTests
{
    // The striking parts (forearms and gloves) meet the guard and the head they hit; the rest is the body.
    private static bool IsBody(Collider c) => !c.SceneObject.Name.StartsWith("Forearm", StringComparison.Ordinal);

    [Theory]
    [InlineData(1, 11)]
    [InlineData(2, 12)]
    [InlineData(3, 13)]
    [InlineData(4, 14)]
    [InlineData(5, 15)]
    public void In_every_frame_of_played_exchanges_the_bodies_stand_apart_at_the_stance_and_the_gloves_reach_the_head(int scene, int seed)
    {
        using var play = new FightScenePlay(scene, level: scene, seed: seed);
        var player = play.Match.player;
        var enemy = play.Match.enemy;
        var mine = ShowLook.Colliders(player).Where(IsBody).ToList();
        var his = ShowLook.Colliders(enemy).Where(IsBody).ToList();
        // The gloves are the sphere colliders among the parts named Forearm, two for each fighter.
        var gloves = ShowLook.Colliders(player).Concat(ShowLook.Colliders(enemy)).OfType<SphereCollider>().Where(c => !IsBody(c)).ToList();
        Assert.Equal(4, gloves.Count);
        Transform playerModel = player.Transform.GetChild(0), enemyModel = enemy.Transform.GetChild(0);

        int frames = 0, exchanges = 0;
        bool inExchange = false;
        // If no frame is measured this stays huge and the final range check fails.
        float closestGlove = float.MaxValue;
        play.AfterFrame = () =>
        {
            // A finished fight is excluded, because a knocked-out body no longer keeps its stance.
            bool now = ShowLook.InExchange(play) && !play.Match.EndGame;
            // Counts just the change from outside to inside, so a long exchange counts once.
            if (now && !inExchange) exchanges++;
            inExchange = now;
            if (!now) return;
            frames++;
            foreach (var a in mine)
                foreach (var b in his)
                    Assert.False(play.Runtime.Physics.Overlaps(a, b), $"{a.SceneObject.Name} overlaps {b.SceneObject.Name} in exchange {exchanges}");
            // Feet apart at the stance, whatever angle they met at, and both inside the ropes.
            Vector3 apart = enemyModel.Position - playerModel.Position;
            // Height is dropped so that the distance is measured along the floor.
            apart.Y = 0f;
            Assert.InRange(apart.Length(), FightScene.ExchangeStance - 0.02f, FightScene.ExchangeStance + 0.02f);
            Assert.True(MathF.Abs(playerModel.Position.X) < FightRing.HalfSize - 0.4f && MathF.Abs(playerModel.Position.Z) < FightRing.HalfSize - 0.4f);
            Assert.True(MathF.Abs(enemyModel.Position.X) < FightRing.HalfSize - 0.4f && MathF.Abs(enemyModel.Position.Z) < FightRing.HalfSize - 0.4f);
            foreach (var g in gloves)
            {
                // A glove is measured against the other fighter's head, chosen by whose hierarchy
                // the glove belongs to.
                var target = ShowLook.Head(g.SceneObject.Transform.IsChildOf(player.Transform) ? enemy : player).Position + new Vector3(0f, 0.19f, 0.01f);
                // Subtracting 0.27 makes touching read 0 and overlap negative: centres 0.30 apart
                // give 0.03, within the limit below.
                closestGlove = MathF.Min(closestGlove, Vector3.Distance(g.Transform.TransformPoint(g.Center), target) - 0.27f);
            }
        };
        play.StartPlay();
        play.PlayerKnocksOutOpponent(until: () => exchanges >= 3 && !inExchange);
        // Guards against an empty pass, since the checks above run only during exchanges.
        Assert.True(exchanges >= 1 && frames > 60, $"{exchanges} exchanges, {frames} frames");
        // A glove comes within a few centimetres of the other's face (touching is 0).
        Assert.InRange(closestGlove, -0.03f, 0.04f);
    }
}
