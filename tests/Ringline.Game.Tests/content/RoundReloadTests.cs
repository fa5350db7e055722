using System.Globalization;
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Fight;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.content;

/// <summary>
/// The next round is a fresh load of the fight scene, even where the load reuses what never changes (the ring's
/// shapes, the animation graphs): nothing of the round before shows in the next one.
/// </summary>
public class RoundReloadTests
{
    [Fact]
    public void After_a_won_round_the_next_round_opens_as_a_fresh_start_with_one_tick_lit()
    {
        using var play = new FightScenePlay(1, level: 1);
        var firstStart = WhatTheStartShows(play);
        var firstMatch = play.Match;
        var firstHud = play.Hud;
        var firstSpawner = newPowerSpawner.Instance;
        var firstScenery = Scenery(play);
        var firstPower = (play.Match.playerScore, play.Match.enemyScore);

        play.StartPlay();
        play.PlayerKnocksOutOpponent();
        Assert.True(play.StepUntil(() => play.Hud.RoundPanel.ActiveSelf, 20));
        play.StepGameSeconds(0.5);
        play.Tap(play.Button("Next Round Button"));
        play.Step();

        // New managers, spawners and match, their instances set anew; the ring's shapes are the same set.
        Assert.NotSame(firstMatch, play.Match);
        Assert.NotSame(firstHud, play.Hud);
        Assert.NotSame(firstSpawner, newPowerSpawner.Instance);
        Assert.True(firstMatch.IsDestroyed);
        Assert.Same(firstScenery.Set, Scenery(play).Set);
        Assert.NotSame(firstScenery, Scenery(play));
        Assert.Equal(2, RoundManager.instance!.Round);

        // What the round-2 start shows is the round-1 start, but for the one tick of the won round (bar and panel)
        // and the ink the first round spent, which is stored progress.
        var secondStart = WhatTheStartShows(play);
        var tick = RoundManager.instance.playerTicks[0].Transform;
        var panelTick = RoundManager.instance.playerTicksRound[0].Transform;
        var changed = new List<string>();
        Assert.Equal(firstStart.Count, secondStart.Count);
        for (int i = 0; i < firstStart.Count; i++)
        {
            var obj = secondStart[i].Object;
            bool expected = obj.Transform.IsChildOf(tick) || obj.Transform.IsChildOf(panelTick) || obj.Name is "Ink Fill" or "Ink Label";
            if (firstStart[i].Line != secondStart[i].Line && !expected) changed.Add($"{firstStart[i].Line} -> {secondStart[i].Line}");
        }
        Assert.True(changed.Count == 0, string.Join("\n", changed));
        float ink = play.Store.GetFloat("_totalInkPresent", 0f);
        Assert.True(ink < 300f);
        Assert.Equal($"INK {MathF.Round(ink):0}", play.Runtime.Find("Ink Label")!.GetBehaviour<UiLabel>()!.Text);
        Assert.True(RoundManager.instance.playerTicks[0].ActiveSelf && RoundManager.instance.playerTicksRound[0].ActiveSelf);
        Assert.False(RoundManager.instance.playerTicks[1].ActiveSelf);
        Assert.DoesNotContain(RoundManager.instance.enemyTicks, t => t.ActiveSelf);

        // Both fighters stand again, bodies held by the animation; full power; normal time; no block left over.
        foreach (var fighter in new[] { play.Match.player, play.Match.enemy })
            Assert.All(fighter.GetBehaviour<Manager>()!.rb, body => Assert.True(body.IsKinematic));
        Assert.Equal(firstPower, (play.Match.playerScore, play.Match.enemyScore));
        Assert.True(firstPower.playerScore > 0);
        Assert.Equal(1f, play.Time.TimeScale);
        Assert.DoesNotContain(play.Runtime.Objects, o => !o.IsDestroyed && o.CompareTag("Power"));

        // And it counts down to round 2.
        play.Tap(play.Button("Start Button"));
        play.StepGameSeconds(0.55);
        Assert.True(play.Banners.Round2.ActiveSelf);
        Assert.False(play.Banners.Round1.ActiveSelf);
        Assert.True(play.StepUntil(() => play.Match.startGame, 5));
        Assert.Equal(0, play.Runtime.ExceptionCount);
    }

    // The ring's scenery; the figures' pieces are sets of shapes on their bones.
    private static ShapeSetRenderer Scenery(FightScenePlay play) => Assert.Single(play.Runtime.Rendering.ShapeSets, s => s.Bones == null);

    /// <summary>Every object of the scene as the start of a round shows it: where it is, whether shown, what it says and how full.</summary>
    private static List<(SceneObject Object, string Line)> WhatTheStartShows(FightScenePlay play)
    {
        var state = new List<(SceneObject, string)>();
        foreach (var obj in play.Runtime.Objects)
        {
            // The analytics controllers and the pooled effects (with their children) outlive scene loads by design.
            if (obj.IsDestroyed || KeptAcrossLoads(obj)) continue;
            var t = obj.Transform;
            string text = obj.GetBehaviour<UiLabel>()?.Text ?? "";
            string fill = obj.GetBehaviour<UiImage>()?.FillAmount.ToString("R", CultureInfo.InvariantCulture) ?? "";
            string colour = Colours(obj);
            string kinematic = obj.GetBehaviour<RigidBody>()?.IsKinematic.ToString() ?? "";
            state.Add((obj, $"{obj.Name} {obj.ActiveInHierarchy} {Round(t.Position)} {t.LocalScale} {text} {fill} {colour} {kinematic}"));
        }
        return state;
    }

    // Every shape on the object (a figure's pieces ride on its bones), in all its colours: what a round tints or
    // flashes must not show in the next.
    private static string Colours(SceneObject obj)
    {
        var line = new System.Text.StringBuilder();
        foreach (var b in obj.Behaviours)
        {
            if (b is MeshRenderer { Material: { } m } r) line.Append($"{r.Visible}{m.Color}{m.RimColor}{m.EmissionColor}");
            if (b is ShapeSetRenderer { Set: { } set } pieces)
                for (int i = 0; i < set.Count; i++)
                {
                    var piece = pieces.MaterialOf(i);
                    line.Append($"{pieces.Visible}{piece.Color}{piece.RimColor}{piece.EmissionColor}");
                }
        }
        return line.ToString();
    }

    private static bool KeptAcrossLoads(SceneObject obj)
    {
        var t = obj.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject.SurvivesLoads;
    }

    private static string Round(Vector3 v) => $"({v.X:F3}, {v.Y:F3}, {v.Z:F3})";
}
