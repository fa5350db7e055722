/*
 * Checks how a stroke drawn on the floor becomes an inked line and a walk for the boxer. A test
 * builds a FightFixture, starts play, then presses, drags and releases over floor points. A stroke
 * fills two lists with spacings of their own: linePosList holds the points to walk, Line the drawn
 * vertices, which are what costs ink. An accepted release sets the walk going, and index counts
 * through the points until the state is idle again and the path is empty. Several tests set these
 * fields directly to reach a state that drawing alone would not give.
 */
using System.Numerics;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.player;

public class DrawLineTests
{
    private const float Near = 1e-4f;

    /// <summary>
    /// Five points 0.5 apart with one right-angled turn: the press takes the first and four drags
    /// the rest.
    /// </summary>
    private static readonly Vector3[] LStroke =
    {
        new(0f, 0f, -2f), new(0.5f, 0f, -2f), new(1f, 0f, -2f), new(1f, 0f, -1.5f), new(1f, 0f, -1f),
    };

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Near) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_stroke_spends_ink_per_vertex_and_the_boxer_walks_the_recorded_points_in_order_then_stands()
    {
        using var f = new FightFixture(new FightSetup { Ink = 50f, Capacity = 100f });
        f.StartPlay();

        f.Stroke(LStroke);
        // Copied because the walk empties linePosList when it ends, and the points are still
        // needed after that.
        var points = f.Draw.linePosList.ToArray();
        Assert.Equal(LStroke.Length, points.Length);
        for (int i = 0; i < points.Length; i++) AssertNear(LStroke[i], points[i], 1e-3f);
        // The press gives two equal vertices for free; each drag 0.5 away adds one paid vertex.
        Assert.Equal(2 + 4, f.Draw.Line.PositionCount);
        // Four paid vertices at 0.3 each take the ink from 50 to 48.8, and the stored value must
        // agree with the one in play.
        Assert.Equal(50f - 4 * 0.3f, f.Ink.totalInkPresent, 4);
        Assert.Equal(50f - 4 * 0.3f, f.Store.GetFloat("_totalInkPresent", -1f), 4);
        Assert.Equal(playerState.pState.walk, f.PlayerState.PlayerState);
        Assert.Equal(1f, f.PlayerAnim.GetLayerWeight(1));

        // The press landed at the boxer's feet, so the release's own step already reached the first point.
        Assert.Equal(1, f.Draw.index);
        AssertNear(points[0], f.Player.Transform.Position);

        // Each time the walk moves on to the next point, the boxer stands exactly on the one it passed.
        int passed = 1;
        int lastIndex = f.Draw.index;
        // The condition doubles as a probe, looking at the boxer each time it is asked. With five
        // points, passed starts at 1 and grows as index reaches 2, 3 and 4, which makes 4. The end
        // of the walk sets index back to 0, so the last point is not counted here and is checked
        // on its own below.
        Assert.True(f.StepUntil(() =>
        {
            if (f.Draw.index == lastIndex + 1)
            {
                AssertNear(points[lastIndex], f.Player.Transform.Position);
                passed++;
            }
            lastIndex = f.Draw.index;
            return f.PlayerState.PlayerState == playerState.pState.idle;
        }, 600));

        Assert.Equal(points.Length - 1, passed);
        AssertNear(points[^1], f.Player.Transform.Position);
        Assert.False(f.Draw.canMove);
        Assert.Equal(0, f.Draw.index);
        Assert.Empty(f.Draw.linePosList);
        Assert.Equal(0f, f.PlayerAnim.GetLayerWeight(1));
        Assert.Equal(0.05f, f.Draw.Trail.SegmentLifetime);
        f.Step(3);
        Assert.False(f.Draw.Trail.SceneObject.ActiveSelf);
        // The drawn line stays until the next accepted press.
        Assert.Equal(6, f.Draw.Line.PositionCount);
        // 48.8 of a capacity of 100 fills the bar to 0.488.
        Assert.Equal(0.5f - 4 * 0.003f, f.InkFill.FillAmount, 3);
    }

    [Fact]
    public void A_tap_without_movement_walks_to_the_press_point_for_free()
    {
        using var f = new FightFixture();
        f.StartPlay();
        var target = new Vector3(1.5f, 0f, -0.5f);

        f.Press(target);
        f.Release();

        // The press alone records one path point and two vertices in the same place, and none of
        // them costs ink.
        Assert.Single(f.Draw.linePosList);
        Assert.Equal(2, f.Draw.Line.PositionCount);
        Assert.Equal(f.Draw.Line.GetPosition(0), f.Draw.Line.GetPosition(1));
        Assert.Equal(100f, f.Ink.totalInkPresent);
        Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 600));
        AssertNear(target, f.Player.Transform.Position, 1e-3f);
    }

    public enum Refusal { BeforePlay, Walking, Fighting, Decided, Result }

    [Theory]
    [InlineData(Refusal.BeforePlay)]
    [InlineData(Refusal.Walking)]
    [InlineData(Refusal.Fighting)]
    [InlineData(Refusal.Decided)]
    [InlineData(Refusal.Result)]
    public void A_press_outside_standing_play_leaves_the_old_line_and_path_alone(Refusal when)
    {
        using var f = new FightFixture();
        int lineBefore = 0;
        if (when != Refusal.BeforePlay)
        {
            f.StartPlay();
            f.Stroke(LStroke);
            lineBefore = f.Draw.Line.PositionCount;
            // Walking is reached by not waiting, since the stroke leaves the boxer under way. The
            // other cases first come to rest, so that only the condition set below can refuse the
            // press.
            if (when != Refusal.Walking) Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 600));
        }
        switch (when)
        {
            case Refusal.Fighting: f.PlayerState.PlayerState = playerState.pState.attack; break;
            case Refusal.Decided: f.Game.EndGame = true; break;
            case Refusal.Result: f.PlayerState.PlayerState = playerState.pState.result; break;
        }
        int pathBefore = f.Draw.linePosList.Count;
        float ink = f.Ink.totalInkPresent;

        // The press and the drag lie a full unit apart, so if the press were accepted, the line,
        // the path and the ink would all change.
        f.Press(new Vector3(-1f, 0f, 0f));
        f.DragTo(new Vector3(-2f, 0f, 0f));

        Assert.False(f.Draw.isLineStarted);
        Assert.Equal(lineBefore, f.Draw.Line.PositionCount);
        Assert.Equal(pathBefore, f.Draw.linePosList.Count);
        Assert.Equal(ink, f.Ink.totalInkPresent);
    }

    [Fact]
    public void A_press_that_misses_the_floor_still_wipes_the_old_line()
    {
        using var f = new FightFixture();
        f.StartPlay();
        f.Stroke(LStroke);
        Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 600));
        // A mask of 0 matches no layer, so the press is allowed by the state of play but finds no
        // floor. The line still drops from its vertices to 0, so the wipe does not wait for a hit.
        f.Draw.drawMask = 0;

        f.Press(new Vector3(1f, 0f, 0f));

        Assert.Equal(0, f.Draw.Line.PositionCount);
        Assert.False(f.Draw.isLineStarted);
    }

    public enum Threshold { PathPoint, LineVertex }

    // Both spacing tests are strict: a drag landing exactly at the spacing adds nothing, one step beyond adds.
    [Theory]
    [InlineData(Threshold.PathPoint, false)]
    [InlineData(Threshold.PathPoint, true)]
    [InlineData(Threshold.LineVertex, false)]
    [InlineData(Threshold.LineVertex, true)]
    public void Spacing_is_measured_strictly_from_the_last_recorded_point(Threshold which, bool beyond)
    {
        using var f = new FightFixture();
        f.StartPlay();
        f.Press(new Vector3(0f, 0f, -1f));
        var next = new Vector3(1f, 0f, -1f);
        // The point the game will find under the finger. Measuring from it, and not from next,
        // keeps screen rounding out of a comparison that turns on a single float step.
        Vector3 p = f.FloorUnder(next);

        if (which == Threshold.PathPoint)
        {
            // Plants the last recorded point exactly 0.1 from where the drag will land. It lies
            // below p on x, so one float step down moves it just farther away.
            Vector3 q = PointAtDistance(p, 0.1f);
            if (beyond) q.X = MathF.BitDecrement(q.X);
            f.Draw.prevPos = q;
        }
        else
        {
            float d = Vector3.Distance(p, f.Draw.Line.GetPosition(1));
            // Here the limit is moved and not the point: a distance equal to the limit adds
            // nothing, and a limit one float step lower is exceeded. Vertex 1 is the later of the
            // two the press laid.
            f.Draw.minimumVertexDistance = beyond ? MathF.BitDecrement(d) : d;
        }
        int points = f.Draw.linePosList.Count;
        int vertices = f.Draw.Line.PositionCount;

        f.DragTo(next);

        if (which == Threshold.PathPoint) Assert.Equal(points + (beyond ? 1 : 0), f.Draw.linePosList.Count);
        else Assert.Equal(vertices + (beyond ? 1 : 0), f.Draw.Line.PositionCount);
    }

    // A point whose distance from p, as the game measures it, is exactly d (below p on x, nudged on z).
    private static Vector3 PointAtDistance(Vector3 p, float d)
    {
        // Rounding can make the measured distance jump over d for a given z, so each outer pass
        // shifts z by 0.0001 and searches again.
        for (int nudge = 0; nudge < 2000; nudge++)
        {
            var q = new Vector3(p.X - d, p.Y, p.Z + nudge * 1e-4f);
            for (int i = 0; i < 64; i++)
            {
                float got = Vector3.Distance(p, q);
                if (got == d) return q;
                float before = q.X;
                // Since q lies below p on x, a step up shortens the distance and a step down
                // lengthens it.
                q.X = got > d ? MathF.BitIncrement(q.X) : MathF.BitDecrement(q.X);
                // True when the last step crossed from one side of d to the other without meeting
                // it. Further steps would only swing back and forth, so the next z is tried.
                if (Vector3.Distance(p, q) > d != got > d && Vector3.Distance(p, q) != d) break;
                if (q.X == before) break;
            }
        }
        // Fails loudly, because a point only near d would let the strict comparison be tested at
        // the wrong distance.
        throw new InvalidOperationException("no point at exactly that distance");
    }

    [Fact]
    public void A_fast_drag_gets_one_point_and_one_vertex_per_call()
    {
        using var f = new FightFixture();
        f.StartPlay();
        f.Press(new Vector3(-2f, 0f, -2f));
        // The drag jumps 5 units in one call, far beyond both spacings, and the gap is not filled
        // in: one point and one vertex join those of the press, for 0.3 ink.
        f.DragTo(new Vector3(2f, 0f, 1f));
        Assert.Equal(2, f.Draw.linePosList.Count);
        Assert.Equal(3, f.Draw.Line.PositionCount);
        Assert.Equal(100f - 0.3f, f.Ink.totalInkPresent, 4);
    }

    // A fight that starts while a stroke is held halts the walk and empties the path; the release is refused
    // while fighting, and the first release afterwards walks only the points drawn after the halt.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_stroke_held_through_a_fight_walks_only_what_was_drawn_after_the_halt(int dragsAfterHalt)
    {
        using var f = new FightFixture();
        f.StartPlay();
        Vector3 start = f.Player.Transform.Position;
        f.Press(new Vector3(0f, 0f, -1f));
        f.DragTo(new Vector3(0.5f, 0f, -1f));
        f.PlayerState.PlayerState = playerState.pState.attack;
        f.Draw.whenBothStop();
        Assert.Empty(f.Draw.linePosList);

        // Refused while attacking, so the stroke stays open: isLineStarted remains true and no
        // walk begins.
        f.Release();
        Assert.True(f.Draw.isLineStarted);
        Assert.False(f.Draw.canMove);

        // The finger goes down again where it left off, still during the attack, so the old line
        // is neither wiped nor added to. It keeps 3 vertices, two from the press and one from the
        // first drag.
        f.Input.Press(0, f.ScreenOf(new Vector3(0.5f, 0f, -1f)));
        f.Step();
        var after = new[] { new Vector3(1f, 0f, -1f), new Vector3(1.5f, 0f, -1f) };
        for (int i = 0; i < dragsAfterHalt; i++) f.DragTo(after[i]);
        int vertices = f.Draw.Line.PositionCount;
        Assert.Equal(3 + dragsAfterHalt, vertices);

        // Back to idle before letting go, since the release is only accepted outside the fight.
        f.PlayerState.PlayerState = playerState.pState.idle;
        f.Release();

        if (dragsAfterHalt == 0)
        {
            // Nothing to walk: the walk ends at once, as at the end of a path.
            Assert.False(f.Draw.canMove);
            Assert.Equal(playerState.pState.idle, f.PlayerState.PlayerState);
            AssertNear(start, f.Player.Transform.Position);
        }
        else
        {
            Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 600));
            AssertNear(after[^1], f.Player.Transform.Position, 1e-3f);
        }
        Assert.Equal(vertices, f.Draw.Line.PositionCount);
    }

    // The sideways blend value depends on which half of the ring the boxer faces: it always turns to the opponent.
    [Theory]
    [InlineData(6f, 2f, 0.5f)]
    [InlineData(6f, -2f, -0.5f)]
    [InlineData(-8f, 2f, -0.5f)]
    [InlineData(-8f, -2f, 0.5f)]
    public void Walking_sideways_sets_x_by_the_facing_band(float opponentZ, float walkX, float expectedX)
    {
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(0f, 0f, opponentZ) });
        // Switched off so that the opponent stays where the row puts it and the facing does not
        // change during the walk.
        f.Opponent.Enabled = false;
        f.StartPlay();
        f.Stroke(new Vector3(0f, 0f, -2f), new Vector3(2f * walkX, 0f, -2f));
        // Mid-walk the value has glided most of the way to its target.
        f.Step(30);
        Assert.Equal(playerState.pState.walk, f.PlayerState.PlayerState);
        // Multiplying by the expected sign lets one range serve all rows. Walking towards +x gives
        // 0.5 with the opponent at z 6, but -0.5 with it at z -8, because the boxer has turned
        // round. A value of the wrong sign comes out negative and fails.
        Assert.InRange(f.PlayerAnim.GetFloat("x") * MathF.Sign(expectedX), 0.4f, 0.5f);
    }

    [Fact]
    public void A_step_straight_along_z_leaves_the_blend_values_as_they_were()
    {
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(0f, 0f, 6f) });
        f.Opponent.Enabled = false;
        f.StartPlay();
        // The boxer stands at x = 0 exactly; its next point lies straight ahead.
        f.PlayerAnim.SetFloat("x", 0.3f);
        f.PlayerAnim.SetFloat("z", -0.2f);
        // The walk is set up by hand and not drawn, so that the next point has exactly the boxer's
        // x. A point found through the screen could be off by a hair and count as a step to the
        // side.
        f.Draw.linePosList.Add(new Vector3(0f, 0f, -1f));
        f.PlayerState.PlayerState = playerState.pState.walk;
        f.Draw.canMove = true;
        f.Step(10);
        Assert.Equal(0f, f.Player.Transform.Position.X);
        // Still walking after ten frames, so the blend values were left alone during the walk and
        // not merely because it had ended.
        Assert.True(f.Draw.canMove);
        Assert.Equal(0.3f, f.PlayerAnim.GetFloat("x"));
        Assert.Equal(-0.2f, f.PlayerAnim.GetFloat("z"));
    }
}
