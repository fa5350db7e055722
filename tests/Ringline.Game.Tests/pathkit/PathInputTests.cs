/*
 * Drives the sandbox scene with scripted fingers and checks the taps, paths and markers that come
 * of it. A test turns world points into screen points, presses, moves and releases a finger by its
 * id, and steps frames, since the input is only looked at when the runtime ticks. Results are read
 * from the follower's node list, its destination object and the counters of the messages sent to
 * it. Each test builds its own Sandbox, so no finger or path carries over to the next.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Game.Content.Tools;

namespace Ringline.Game.Tests.pathkit;

/// <summary>Fingers on the sandbox: taps, drags, markers, several fingers at once.</summary>
public class PathInputTests
{
    private static readonly Vector4 PureBlue = new(0, 0, 1, 1);
    private static readonly Vector4 PureGreen = new(0, 1, 0, 1);

    private static Vector4 ColourOf(SceneObject follower) => follower.GetBehaviourInChildren<Ringline.Engine.Rendering.MeshRenderer>()!.Material!.Color;

    /// <summary>
    /// Holds the finger still for three frames, 0.05 s, which is short enough to count as a tap.
    /// Callers can check the result at once, because the steps after the release are included.
    /// </summary>
    private static void Tap(Sandbox s, int finger, SceneObject follower)
    {
        s.Fingers.Press(finger, s.ScreenOfBody(follower));
        s.Step(3);
        s.Fingers.Release(finger);
        s.Step(2); // the release frame still holds the slot; it is up, and the tap told, in the next
    }

    [Fact]
    public void A_short_small_press_on_a_follower_is_one_tap_that_toggles_blue_and_green()
    {
        using var s = new Sandbox();
        Tap(s, 0, s.Blue);
        Assert.Equal(1, s.Hooks(h => h.Tapped));
        Assert.Equal(PureGreen, ColourOf(s.Blue));
        Assert.False(Sandbox.FollowerOf(s.Blue).hasPath);

        // Ten idle frames more must not tell the same tap again.
        s.Step(10);
        Assert.Equal(1, s.Hooks(h => h.Tapped));

        Tap(s, 0, s.Blue);
        Assert.Equal(PureBlue, ColourOf(s.Blue));

        // Any other colour becomes blue first.
        Tap(s, 0, s.Orange);
        Assert.Equal(PureBlue, ColourOf(s.Orange));
        Assert.Equal(3, s.Hooks(h => h.Tapped));
    }

    [Theory]
    [InlineData(12, 0f)]     // held still for 0.2 s
    [InlineData(3, 160f)]    // quick, but moved an eighth of the screen
    public void A_press_that_lasts_too_long_or_moves_too_far_is_no_tap(int frames, float movePixels)
    {
        using var s = new Sandbox();
        Vector2 at = s.ScreenOfBody(s.Blue);
        s.Fingers.Press(0, at);
        s.Step();
        // With movePixels at 0 the drag still steps its frames, so it serves as a plain hold.
        // Together with the step above, the first row is down for 13 frames, about 0.22 s, and the
        // second for only 4, about 0.07 s, so there the distance alone must rule the tap out.
        s.Drag(0, at, at + new Vector2(movePixels, 0f), frames);
        s.Fingers.Release(0);
        s.Step(3);
        Assert.Equal(0, s.Hooks(h => h.Tapped));
        Assert.Equal(PureBlue, ColourOf(s.Blue));
    }

    // The frame a finger comes up in still counts where it came up: a drag that ends with a flick lays its last
    // node there, as the finger's earlier frames would have.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_ends_at_the_point_where_the_finger_came_up(bool movedInTheLastFrame)
    {
        using var s = new Sandbox();
        var follower = Sandbox.FollowerOf(s.Blue);
        Vector3 start = s.Blue.Transform.Position;
        Vector3 before = start + new Vector3(-1.5f, 0f, 0f);
        Vector3 lifted = before + new Vector3(-0.6f, 0f, 0.3f);
        s.Fingers.Press(0, s.ScreenOfBody(s.Blue));
        s.Step();
        s.Drag(0, s.ScreenOf(start), s.ScreenOf(before), 30);
        // Counted before the release, so that a node laid in the release frame itself shows up as
        // one more. The flick is about 0.67 long, over three node spacings, yet adds a single node
        // at its end.
        int nodes = follower.currentPath.Count;

        if (movedInTheLastFrame) s.Fingers.Release(0, s.ScreenOf(lifted));
        else s.Fingers.Release(0);
        s.Step();

        Vector3 last = follower.currentPath[^1];
        if (movedInTheLastFrame)
        {
            Assert.Equal(nodes + 1, follower.currentPath.Count);
            Assert.True(VectorXZ.Distance(last, lifted) < 0.05f, $"last node {last}, lifted at {lifted}");
        }
        else
        {
            Assert.Equal(nodes, follower.currentPath.Count);
            // The last node may trail the finger by up to about one spacing, because a shorter
            // remainder lays no node. Hence 0.25 here, against 0.05 for a node laid exactly at the
            // lift.
            Assert.True(VectorXZ.Distance(last, before) < 0.25f);
        }
        s.Step();
        Assert.Null(s.Input.objectOnPath[0]); // up from the frame after the release
    }

    [Fact]
    public void A_press_held_still_lays_one_node_at_the_follower_which_completes_and_destroys_the_marker()
    {
        using var s = new Sandbox();
        Vector3 start = s.Blue.Transform.Position;
        // Pressed at the feet, so the floor under the finger is where the follower stands.
        s.Fingers.Press(0, s.ScreenOf(start));
        // Twenty frames are enough for the path to start and complete while the finger is still
        // down. The counts of one below also show that holding on does not start a second path.
        s.Step(20);
        var follower = Sandbox.FollowerOf(s.Blue);
        Assert.Equal(1, s.HooksOf(s.Blue).Started);
        Assert.Equal(1, s.HooksOf(s.Blue).Completed);
        Assert.False(follower.hasPath);
        Assert.False(SceneObject.Exists(follower.destObject));
        Assert.True(VectorXZ.Distance(start, s.Blue.Transform.Position) < 1e-3f);
        s.Fingers.Release(0);
        s.Step();
        Assert.Equal(0, s.Hooks(h => h.Tapped));
    }

    [Fact]
    public void A_drag_lays_nodes_about_a_fifth_apart_and_the_follower_walks_them_to_the_end()
    {
        using var s = new Sandbox();
        var follower = Sandbox.FollowerOf(s.Blue);
        Vector3 start = s.Blue.Transform.Position;
        Vector3 end = start + new Vector3(-2.5f, 0f, 1.2f);
        s.Fingers.Press(0, s.ScreenOfBody(s.Blue));
        s.Step();
        // The drag is about 2.77 long over 90 frames, roughly 0.03 a frame. At a spacing of 0.2
        // that gives some 13 nodes, so the check for at least 10 leaves room.
        s.Drag(0, s.ScreenOf(start), s.ScreenOf(end), 90);

        var nodes = follower.currentPath;
        Assert.True(nodes.Count >= 10, $"only {nodes.Count} nodes");
        Assert.True(Vector3.Distance(nodes[0], start) < 1e-3f);
        // The gap from nodes[0], the follower's own start, to nodes[1] is not held to the range.
        // For the rest, a node is laid on the first frame past 0.2, and a frame adds only about
        // 0.03, so the gaps stay under 0.26.
        for (int k = 2; k < nodes.Count; k++)
        {
            float gap = Vector3.Distance(nodes[k - 1], nodes[k]);
            Assert.InRange(gap, 0.2f, 0.26f);
        }
        // Kept in a local so that the check after the walk asks about this very marker, which
        // completing the path destroys.
        var marker = follower.destObject!;
        Assert.True(VectorXZ.Distance(marker.Transform.Position, end) < 0.05f);

        // While walking, the line shows only what is still ahead, a tenth above the nodes.
        s.Fingers.Release(0);
        s.Step();
        Assert.True(follower.currentNode > 0);
        var line = follower.pathLine!;
        Assert.True(line.Enabled);
        // With 14 nodes and currentNode at 3, for example, the line has 11 points and its first
        // one lies over node 3.
        Assert.Equal(nodes.Count - follower.currentNode, line.PositionCount);
        Assert.Equal(nodes[follower.currentNode] + new Vector3(0, 0.1f, 0), line.GetPosition(0));
        Assert.Equal(nodes[^1] + new Vector3(0, 0.1f, 0), line.GetPosition(line.PositionCount - 1));

        Vector3 last = nodes[^1];
        Assert.True(s.StepUntil(() => !follower.hasPath, 600));
        Assert.True(VectorXZ.Distance(s.Blue.Transform.Position, last) < 0.01f);
        Assert.False(SceneObject.Exists(marker));
        Assert.False(line.Enabled);
        Assert.Equal(1, s.HooksOf(s.Blue).Completed);
        Assert.Equal(0, s.Hooks(h => h.Tapped));
    }

    [Fact]
    public void A_drag_uphill_leaves_the_marker_at_the_foot_of_the_step()
    {
        using var s = new Sandbox();
        // Purple stands south of the step; the finger goes up onto the step's top.
        var follower = Sandbox.FollowerOf(s.Purple);
        Vector3 start = s.Purple.Transform.Position;
        var onStep = new Vector3(3f, PathKitSandbox.StepHeight, 3.2f);
        s.Fingers.Press(0, s.ScreenOfBody(s.Purple));
        s.Step();
        s.Drag(0, s.ScreenOfBody(s.Purple), s.ScreenOf(new Vector3(4.6f, 0f, 1.6f)), 40);
        var marker = follower.destObject!.Transform;
        // The marker's height on the level floor becomes the limit for the climb, so the test
        // needs no figure of its own for how far the marker rests above the ground.
        float floorHeight = marker.Position.Y;
        Assert.True(MathF.Abs(floorHeight - start.Y) < 0.01f);

        float highest = float.MinValue;
        for (int k = 1; k <= 40; k++)
        {
            // The drag is written out instead of calling Drag, because the marker's height has to
            // be sampled after each frame. A check at the end alone would miss a brief climb.
            s.Fingers.Move(0, Vector2.Lerp(s.ScreenOf(new Vector3(4.6f, 0f, 1.6f)), s.ScreenOf(onStep), k / 40f));
            s.Step();
            highest = MathF.Max(highest, marker.Position.Y);
        }
        Assert.True(highest <= floorHeight + 1e-3f, $"the marker rose to {highest}");
        // StepMinXZ is a two-part vector, so its Y holds a world z: the step's near edge.
        Assert.True(marker.Position.Z < PathKitSandbox.StepMinXZ.Y, $"the marker got onto the step at {marker.Position}");
        foreach (var node in follower.currentPath) Assert.True(node.Y <= floorHeight + 1e-3f);
    }

    /// <summary>
    /// The floor value does two jobs: it is the height of the point dragged to and the lower bound
    /// for the marker. In both rows the follower must also end more than 0.5 below its start, so a
    /// path that stayed level would fail.
    /// </summary>
    public static TheoryData<string, float, float, float> Downhill => new()
    {
        // follower, floor point x and z to drag to, the height the marker should end at (its skin above the floor)
        { "Orange Follower", PathKitSandbox.RampCenterX, -3f, 0f },
        { "Blue Follower", 3f, -1f, PathKitSandbox.PitMin.Y },
    };

    [Theory]
    [MemberData(nameof(Downhill))]
    public void A_drag_downhill_follows_the_floor_down_and_the_follower_walks_down_after_it(string name, float x, float z, float floor)
    {
        using var s = new Sandbox();
        var figure = s.Runtime.Find(name)!;
        var follower = Sandbox.FollowerOf(figure);
        Vector3 start = figure.Transform.Position;
        var target = new Vector3(x, floor, z);
        s.Fingers.Press(0, s.ScreenOfBody(figure));
        s.Step();
        s.Drag(0, s.ScreenOf(start), s.ScreenOf(target), 120);
        var marker = follower.destObject!.Transform;
        Assert.InRange(marker.Position.Y, floor, floor + 0.05f);
        Assert.True(VectorXZ.Distance(marker.Position, target) < 0.1f);
        s.Fingers.Release(0);
        Assert.True(s.StepUntil(() => !follower.hasPath, 900));
        Assert.InRange(figure.Transform.Position.Y, floor - 0.01f, floor + 0.05f);
        Assert.True(figure.Transform.Position.Y < start.Y - 0.5f);
    }

    [Fact]
    public void A_press_on_the_marker_extends_the_path_without_clearing_it()
    {
        using var s = new Sandbox();
        var follower = Sandbox.FollowerOf(s.Blue);
        Vector3 start = s.Blue.Transform.Position;
        Vector3 middle = start + new Vector3(-3f, 0f, 0.5f);
        Vector3 end = middle + new Vector3(0f, 0f, -1.5f);
        s.Swipe(0, s.ScreenOfBody(s.Blue), s.ScreenOf(middle), 30);
        // A copy, because currentPath is the live list and grows with the second swipe. Comparing
        // the list with itself would prove nothing.
        var firstPart = new List<Vector3>(follower.currentPath);
        var marker = follower.destObject!;

        // Aims 0.4 above the marker's position, at its body and not at the floor by its foot. The
        // follower is already walking by now, and Started must stay at 1: the nodes join the
        // running path and do not begin a new one.
        s.Swipe(1, s.ScreenOf(marker.Transform.Position + new Vector3(0, 0.4f, 0)), s.ScreenOf(end), 30);
        Assert.Same(marker, follower.destObject);
        Assert.True(follower.currentPath.Count > firstPart.Count + 5);
        for (int k = 0; k < firstPart.Count; k++) Assert.Equal(firstPart[k], follower.currentPath[k]);
        Assert.Equal(1, s.HooksOf(s.Blue).Started);

        Vector3 last = follower.currentPath[^1];
        Assert.True(VectorXZ.Distance(last, end) < 0.25f);
        Assert.True(s.StepUntil(() => !follower.hasPath, 900));
        Assert.True(VectorXZ.Distance(s.Blue.Transform.Position, last) < 0.01f);
        Assert.False(SceneObject.Exists(marker));
    }

    [Fact]
    public void Two_fingers_steer_two_followers_at_once()
    {
        using var s = new Sandbox();
        var blue = Sandbox.FollowerOf(s.Blue);
        var purple = Sandbox.FollowerOf(s.Purple);
        Vector3 blueEnd = s.Blue.Transform.Position + new Vector3(-2f, 0f, 0.5f);
        Vector3 purpleEnd = s.Purple.Transform.Position + new Vector3(0f, 0f, 2.2f);
        Vector2 blueFrom = s.ScreenOfBody(s.Blue), purpleFrom = s.ScreenOfBody(s.Purple);
        s.Fingers.Press(0, blueFrom);
        s.Fingers.Press(3, purpleFrom);
        s.Step();
        // Both fingers move before the one Step, so the manager sees them in the same frame. Two
        // calls to Drag would run one after the other and never steer the two together.
        for (int k = 1; k <= 50; k++)
        {
            s.Fingers.Move(0, Vector2.Lerp(blueFrom, s.ScreenOf(blueEnd), k / 50f));
            s.Fingers.Move(3, Vector2.Lerp(purpleFrom, s.ScreenOf(purpleEnd), k / 50f));
            s.Step();
        }
        Assert.NotSame(blue.destObject, purple.destObject);
        Assert.True(blue.currentPath.Count > 5 && purple.currentPath.Count > 5);
        Vector3 blueLast = blue.currentPath[^1], purpleLast = purple.currentPath[^1];
        Assert.True(VectorXZ.Distance(blueLast, blueEnd) < 0.25f);
        Assert.True(VectorXZ.Distance(purpleLast, purpleEnd) < 0.25f);
        s.Fingers.Release(0);
        s.Fingers.Release(3);
        Assert.True(s.StepUntil(() => !blue.hasPath && !purple.hasPath, 900));
        Assert.True(VectorXZ.Distance(s.Blue.Transform.Position, blueLast) < 0.01f);
        Assert.True(VectorXZ.Distance(s.Purple.Transform.Position, purpleLast) < 0.01f);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void A_finger_with_an_id_of_five_or_more_is_ignored(int finger)
    {
        using var s = new Sandbox();
        var follower = Sandbox.FollowerOf(s.Blue);
        s.Swipe(finger, s.ScreenOfBody(s.Blue), s.ScreenOf(s.Blue.Transform.Position + new Vector3(-2f, 0, 0)), 30);
        // A swipe alone would leave the tap route untried, so both gestures are made with the same
        // id. Neither may leave a marker, a node or a message behind.
        Tap(s, finger, s.Blue);
        Assert.Null(follower.destObject);
        Assert.Empty(follower.currentPath);
        Assert.Equal(0, s.Hooks(h => h.Tapped));
        Assert.Equal(0, s.Hooks(h => h.Started));
    }

    [Fact]
    public void A_touchable_collider_without_a_parent_is_reported_every_frame_and_holds_up_the_later_fingers()
    {
        using var s = new Sandbox();
        var stray = s.Runtime.Create("Stray Touch");
        stray.Layer = LayerNames.PathInputObject;
        stray.Transform.Position = new Vector3(-1f, 0.5f, 0f);
        stray.AddBehaviour(new SphereCollider { Radius = 0.4f, IsTrigger = true });
        const string error = "Stray Touch is using the PathInputObject layer, but does not have a parent object with either a PathFollower or a DestinationObject component!";

        s.Fingers.Press(0, s.ScreenOf(stray.Transform.Position));
        // Both fingers go down before the same frame. Finger 0 comes first and its error ends the
        // round, so finger 1 is not reached although it rests on a good follower.
        s.Fingers.Press(1, s.ScreenOfBody(s.Blue));
        s.Step(4);
        // One line for each of the four frames: the error is logged again as long as the press
        // lasts.
        Assert.Equal(4, s.Runtime.Log.Count(error));
        Assert.Null(Sandbox.FollowerOf(s.Blue).destObject);

        // Once the stray press ends, the other finger is seen as a fresh press.
        s.Fingers.Release(0);
        s.Step();
        Assert.NotNull(Sandbox.FollowerOf(s.Blue).destObject);
        // Still 4, so the frame in which the stray finger is released adds no line, and the blue
        // follower gets its marker in that same frame.
        Assert.Equal(4, s.Runtime.Log.Count(error));
    }
}
