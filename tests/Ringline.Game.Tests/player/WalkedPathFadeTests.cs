/*
 * Plays a real fight scene to check how the drawn line's transparency follows the boxer along his
 * path. A stroke is drawn with one pointer move per frame, then released to start the walk, and
 * the alpha of the same line points is read before, halfway through and after it.
 */
using System.Numerics;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Fight;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.player;

public class WalkedPathFadeTests
{
    [Fact]
    public void The_drawn_path_fades_behind_the_boxer_as_he_walks_it_and_is_gone_once_he_is_there()
    {
        using var play = new FightScenePlay(1, level: 1, seed: 4);
        var line = play.Find<LineRenderer>("Drawn Line");
        play.StartPlay();
        Vector3 start = play.Match.player.Transform.Position;
        Vector3 end = start + new Vector3(-3.5f, 0f, 0f);
        // The pointer is aimed by projecting a point at drawing height onto the screen.
        play.Input.Press(0, play.ScreenOf(start with { Y = FightRing.DrawHeight }));
        play.Step();
        for (int i = 1; i <= 12; i++)
        {
            play.Input.Move(0, play.ScreenOf(Vector3.Lerp(start, end, i / 12f) with { Y = FightRing.DrawHeight }));
            play.Step();
        }
        // Drawn but not yet walked: the whole line shows.
        int count = line.PositionCount;
        // Guards the loops below, which would pass without checking anything on an empty line.
        Assert.True(count > 10);
        for (int i = 0; i < count; i++) Assert.True(line.ColorAtPoint(i).W > 0.99f, $"point {i} before the walk");
        play.Input.Release(0);
        play.Step();

        // Halfway: the points well behind him are gone, those ahead show in full.
        var me = play.Match.player.Transform;
        // Half of the 3.5 units; he walks towards -x, so points with a larger x are behind him.
        Assert.True(play.StepUntil(() => me.Position.X < start.X - 1.75f, 5));
        int behind = 0, ahead = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = line.WorldPosition(i);
            float alpha = line.ColorAtPoint(i).W;
            // The margins of 1 unit behind and 0.5 ahead leave out the points near the boxer,
            // where the fade may be only partly done.
            if (p.X > me.Position.X + 1f) { Assert.True(alpha < 0.05f, $"point {i} at {p.X} behind the boxer at {me.Position.X}: {alpha}"); behind++; }
            if (p.X < me.Position.X - 0.5f) { Assert.True(alpha > 0.99f, $"point {i} at {p.X} ahead of the boxer: {alpha}"); ahead++; }
        }
        // Both groups must have members, or the checks in the loop would prove nothing.
        Assert.True(behind > 0 && ahead > 0);

        // Arrived: nothing of the path is left.
        Assert.True(play.StepUntil(() => play.Match.player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.idle, 5));
        play.StepGameSeconds(0.5);
        for (int i = 0; i < count; i++) Assert.True(line.ColorAtPoint(i).W < 0.01f, $"point {i} after the walk");
    }
}
