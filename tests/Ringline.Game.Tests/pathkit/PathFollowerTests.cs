/*
 * Checks path following in the sandbox scene, with nodes handed straight to a follower instead of
 * being drawn by a finger. Adding the first node starts a path and sends the start hook; the
 * walker then heads for the current node, arrival advances currentNode, and the last arrival
 * empties the path and sends the completion hook. The tests step the sandbox to let this happen
 * and compare positions on the floor plane only. PathHookCounter sits on a follower's object to
 * record which hooks arrived.
 */
using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game.Tests.pathkit;

/// <summary>Counts the path hooks that a follower sends to its own object.</summary>
public sealed class PathHookCounter : Behaviour
{
    /// <summary>
    /// Plain counts instead of flags, so that a hook sent twice is noticed as well as one that
    /// never came.
    /// </summary>
    public int Started;
    public int Completed;
    public int Tapped;

    /// <summary>
    /// The class implements no interface, so the hooks find these methods by name; after a rename
    /// the counts would stay at 0.
    /// </summary>
    public void PathStarted() => Started++;
    public void PathComplete() => Completed++;
    public void PathFollowerTapped() => Tapped++;
}

/// <summary>The sandbox's followers given nodes directly: walking, arrival, the line, off-screen nodes.</summary>
public class PathFollowerTests
{
    [Fact]
    public void A_one_node_path_starts_walks_and_completes_with_its_hooks()
    {
        using var s = new Sandbox();
        // Added before the first node, because the start hook is sent during AddPathNode itself.
        var hooks = s.Blue.AddBehaviour<PathHookCounter>();
        var follower = Sandbox.FollowerOf(s.Blue);
        Vector3 node = s.Blue.Transform.Position + new Vector3(1f, 0f, 0.5f);

        Assert.True(follower.AddPathNode(node));
        Assert.True(follower.hasPath);
        Assert.Equal(1, hooks.Started);
        Assert.True(follower.pathLine!.Enabled);

        Assert.True(s.StepUntil(() => !follower.hasPath, 300));
        Assert.Equal(1, hooks.Completed);
        // Completion must leave the follower as if unused, with an empty path, index 0 and the
        // line off, so that a later node begins a new path.
        Assert.Empty(follower.currentPath);
        Assert.Equal(0, follower.currentNode);
        Assert.False(follower.pathLine.Enabled);
        Assert.True(VectorXZ.Distance(s.Blue.Transform.Position, node) < 1e-3f);
        Assert.Equal(0, s.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_node_closer_than_one_frame_of_walking_is_reached_exactly_in_the_first_frame()
    {
        using var s = new Sandbox();
        var walker = s.Blue.GetBehaviour<Walker>()!;
        // At speed 1, a frame longer than 0.01 s covers more than the 0.01 to the node, so the
        // step has to be cut short at the node instead of overshooting it.
        walker.moveSpeed = 1f;
        var follower = Sandbox.FollowerOf(s.Blue);
        Vector3 node = s.Blue.Transform.Position + new Vector3(0.01f, 0f, 0f);
        follower.AddPathNode(node);
        s.Step();
        Assert.False(follower.hasPath);
        Assert.True(VectorXZ.Distance(s.Blue.Transform.Position, node) < 1e-4f, $"at {s.Blue.Transform.Position}");
    }

    [Fact]
    public void Nodes_added_while_walking_join_the_same_path_and_the_line_drops_what_was_walked()
    {
        using var s = new Sandbox();
        var follower = Sandbox.FollowerOf(s.Blue);
        Vector3 p = s.Blue.Transform.Position;
        follower.AddPathNode(p + new Vector3(0.5f, 0, 0));
        follower.AddPathNode(p + new Vector3(1f, 0, 0));
        // Waits until the first node is behind the walker, so the third is added in the middle of
        // the path.
        Assert.True(s.StepUntil(() => follower.currentNode == 1, 120));
        follower.AddPathNode(p + new Vector3(1f, 0, 0.5f));

        var line = follower.pathLine!;
        // Of three nodes the first has been walked, so the line keeps two points, each drawn 0.1
        // above its node. The start count stays at 1 because the later nodes extended a running
        // path.
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(p + new Vector3(1f, 0.1f, 0), line.GetPosition(0));
        Assert.Equal(p + new Vector3(1f, 0.1f, 0.5f), line.GetPosition(1));
        Assert.Equal(1, s.Hooks(h => h.Started));
        Assert.True(s.StepUntil(() => !follower.hasPath, 300));
        Assert.True(VectorXZ.Distance(s.Blue.Transform.Position, p + new Vector3(1f, 0, 0.5f)) < 1e-3f);
    }

    [Fact]
    public void An_arrival_after_the_path_was_cleared_changes_nothing()
    {
        using var s = new Sandbox();
        var follower = Sandbox.FollowerOf(s.Blue);
        Vector3 node = s.Blue.Transform.Position + new Vector3(0.4f, 0, 0);
        follower.AddPathNode(node);
        // Five steps set the walker moving towards a node 0.4 away. The path is then cleared under
        // it, and the 60 further steps leave time for an arrival that no longer belongs to a path.
        s.Step(5);
        follower.ClearPath();
        Assert.False(follower.hasPath);
        Assert.False(follower.pathLine!.Enabled);
        s.Step(60);
        Assert.Equal(0, s.Runtime.ExceptionCount);
        Assert.Empty(follower.currentPath);
        Assert.Equal(0, s.Hooks(h => h.Completed));
    }

    public static TheoryData<float, float> OffScreen => new()
    {
        { 30f, 0f },    // far to the right of the view
        { 0f, -25f },   // behind the camera
    };

    [Theory]
    [MemberData(nameof(OffScreen))]
    public void A_node_off_screen_is_refused_unless_the_walker_allows_it(float x, float z)
    {
        // Both followers get the same node, so only their walkers' settings can explain the
        // difference. The refusing one keeps its path with node 0 still pending; the other must
        // come more than 0.5 closer.
        using var s = new Sandbox();
        var node = new Vector3(x, 0f, z);
        var blue = Sandbox.FollowerOf(s.Blue);
        var purple = Sandbox.FollowerOf(s.Purple);
        Vector3 blueStart = s.Blue.Transform.Position, purpleStart = s.Purple.Transform.Position;
        blue.AddPathNode(node);
        purple.AddPathNode(node);
        s.Step(30);

        Assert.True(VectorXZ.Distance(s.Blue.Transform.Position, blueStart) < 1e-4f);
        Assert.True(blue.hasPath);
        Assert.Equal(0, blue.currentNode);
        Assert.True(VectorXZ.Distance(s.Purple.Transform.Position, node) < VectorXZ.Distance(purpleStart, node) - 0.5f);
    }

    [Fact]
    public void Destroying_a_follower_destroys_its_marker()
    {
        using var s = new Sandbox();
        s.Fingers.Press(0, s.ScreenOfBody(s.Blue));
        s.Step();
        // The marker is fetched before its follower is destroyed, as it could not be reached
        // through the follower afterwards.
        var marker = Sandbox.FollowerOf(s.Blue).destObject;
        Assert.True(SceneObject.Exists(marker));
        s.Runtime.Destroy(s.Blue);
        s.Step();
        Assert.False(SceneObject.Exists(marker));
        // The finger is still down when its follower disappears, so the release has no follower
        // left to act on and must not raise an exception.
        s.Fingers.Release(0);
        s.Step(3);
        Assert.Equal(0, s.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_follower_without_a_mover_reports_the_node_nobody_took()
    {
        // The object carries a follower but nothing that handles SetDestination. No step is taken,
        // so the report must be logged during AddPathNode itself.
        using var s = new Sandbox();
        var lonely = s.Runtime.Create("Lonely");
        var follower = lonely.AddBehaviour<PathFollower>();
        follower.AddPathNode(Vector3.Zero);
        Assert.True(s.Runtime.Log.Contains("message 'SetDestination' has no receiver on 'Lonely'"));
    }

    [Fact]
    public void Floor_distances_and_directions_leave_height_out()
    {
        // On the floor the offset is 3 and 4, giving 5; with the height difference of 8 it would
        // be about 9.43. The direction runs from the first point to the second and is not
        // normalised.
        var a = new Vector3(1f, 5f, 2f);
        var b = new Vector3(4f, -3f, 6f);
        Assert.Equal(5f, VectorXZ.Distance(a, b), 5);
        Assert.Equal(new Vector3(3f, 0f, 4f), VectorXZ.VectorTo(a, b));
    }
}
