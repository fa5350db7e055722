/*
 * Exercises scene transforms through a real SceneRuntime: objects are created, moved, reparented
 * or destroyed, and their world and local placements are read back. The rotation helpers are
 * checked through the directions they produce, which fixes the convention that +z is forward and a
 * positive turn about y takes it to +x. Destruction takes effect in Tick, so tests that destroy
 * something run a frame before looking at the result. LastPlace records what a behaviour still
 * sees in its destroy callback, and Near absorbs rounding in the vector comparisons.
 */
using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by straight-line distance, so the errors of the three components add up. Angles
    /// passed through here do not wrap: 359.99 against an expected 0 counts as almost 360 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_the_parent_and_reparenting_keeps_it()
    {
        var rt = new SceneRuntime();
        var parent = rt.Create("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = rt.Create("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(7, 0, 0), child.Transform.Position); // +z turned 90° about y is +x, scaled by 2
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        // Leaving the parent keeps the world placement, so the local values must absorb what the
        // parent supplied: the local scale goes from 1 to 2.
        child.Transform.SetParent(null);
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // Joining again turns the same world placement back into the first local one. Moving the
        // parent to the origin then takes away its 5 and leaves the child at 2 on x.
        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Children_keep_their_order_through_removals_and_an_interface_element_still_knows_where_it_is()
    {
        var rt = new SceneRuntime();
        var parent = rt.Create("parent");
        var kids = Enumerable.Range(0, 5).Select(i => rt.Create("kid " + i, parent)).ToList();
        Assert.Equal(kids.Select(k => k.Transform), Enumerable.Range(0, parent.Transform.ChildCount).Select(parent.Transform.GetChild));
        // Reparenting removes kid 1 at once, while the destroyed kid 3 leaves only with the Tick
        // below. The remaining three close up to indexes 0 to 2, which makes 3 the first index out
        // of range.
        kids[1].Transform.SetParent(null);
        rt.Destroy(kids[3]);
        rt.Tick(1f / 60f);
        Assert.Equal(["kid 0", "kid 2", "kid 4"], Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject.Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.Transform.GetChild(3));
        Assert.Same(kids[4].Transform, parent.Transform.Find("kid 4"));

        // An element under a canvas knows where it is in the world too.
        var canvas = rt.Create("canvas");
        canvas.AddBehaviour<Ringline.Engine.Ui.UiCanvas>();
        canvas.Transform.Position = new Vector3(1, 2, 3);
        canvas.Transform.LocalScale = new Vector3(2, 2, 2);
        var element = rt.Create("element", canvas);
        // World x is 1 + 2 * 1 = 3, from the canvas's position and scale. With the canvas at the
        // origin it becomes 2, and the move to another parent must keep that.
        element.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(3, 2, 3), element.Transform.Position);
        Near(new Vector3(2, 2, 2), element.Transform.LossyScale);
        canvas.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), element.Transform.Position);
        element.Transform.SetParent(parent.Transform);
        Near(new Vector3(2, 0, 0), element.Transform.Position);
    }

    /// <summary>
    /// The first three numbers give the target's direction and the last three the expected Euler
    /// angles in degrees. A heading to the left reads as 270, not -90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 90, 0)]
    [InlineData(-1, 0, 0, 0, 270, 0)]
    [InlineData(0, 0, -1, 0, 180, 0)]
    public void Look_at_points_the_forward_axis_at_the_target(float x, float y, float z, float ex, float ey, float ez)
    {
        var rt = new SceneRuntime();
        var t = rt.Create("t").Transform;
        // The target lies 3 units away, so the forward axis has to come out with length 1 whatever
        // the distance.
        t.LookAt(new Vector3(x, y, z) * 3);
        Near(Vector3.Normalize(new Vector3(x, y, z)), t.Forward);
        Near(new Vector3(ex, ey, ez), t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = Rotations.Euler(90, 90, 0);
        // x 90° tips forward down to -y; y 90° then does not move -y.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Rotations.Forward, q));
        var r = Rotations.Euler(0, 90, 90);
        // z 90° turns right (+x) to up (+y); then y leaves it up.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Rotations.Right, r));
        // The round trip uses three different angles, so swapped axes would show. The looser
        // tolerance is in degrees.
        Near(new Vector3(10, 20, 30), Rotations.ToEuler(Rotations.Euler(10, 20, 30)), 1e-2f);
    }

    [Fact]
    public void Rotating_about_own_axes_differs_from_world_axes()
    {
        var rt = new SceneRuntime();
        var own = rt.Create("own").Transform;
        var world = rt.Create("world").Transform;
        // Both start rolled 90° about z, which points their own x axis along world +y. Turning
        // about that axis swings forward to +x, whereas turning about world x tips it to -y.
        own.Rotation = world.Rotation = Rotations.Euler(0, 0, 90);
        own.Rotate(new Vector3(90, 0, 0));
        world.Rotate(new Vector3(90, 0, 0), worldAxes: true);
        Near(new Vector3(1, 0, 0), own.Forward);
        Near(new Vector3(0, -1, 0), world.Forward);
    }

    [Fact]
    public void Slerp_clamps_its_factor_and_yaw_reads_the_heading()
    {
        var a = Quaternion.Identity;
        var b = Rotations.Euler(0, 90, 0);
        // A factor of 5 counts as 1 and stops at the end rotation, 90°, instead of running on past
        // it.
        Assert.Equal(90f, Rotations.Yaw(Rotations.Slerp(a, b, 5f)), 2);
        Assert.Equal(45f, Rotations.Yaw(Rotations.Slerp(a, b, 0.5f)), 2);
        // Yaw reports a left turn as a positive heading: -90 comes back as 270.
        Assert.Equal(270f, Rotations.Yaw(Rotations.Euler(0, -90, 0)), 2);
    }

    [Fact]
    public void A_parent_cannot_become_its_own_descendant()
    {
        var rt = new SceneRuntime();
        var a = rt.Create("a");
        var b = rt.Create("b", a);
        // b already hangs under a, so this move would close a loop in the hierarchy. It must
        // throw.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// The refusal must leave both sides untouched: no parent set, no child counted and the
    /// position unchanged.
    /// </summary>
    [Fact]
    public void A_parent_from_another_runtime_is_refused_and_the_object_stays_where_it_was()
    {
        var one = new SceneRuntime();
        var other = new SceneRuntime();
        var parent = one.Create("parent");
        parent.Transform.Position = new Vector3(3, 0, 0);
        var stranger = other.Create("stranger");
        stranger.Transform.Position = new Vector3(0, 4, 0);
        Assert.Throws<InvalidOperationException>(() => stranger.Transform.SetParent(parent.Transform));
        Assert.Null(stranger.Transform.Parent);
        Assert.Equal(0, parent.Transform.ChildCount);
        Near(new Vector3(0, 4, 0), stranger.Transform.Position);
    }

    /// <summary>
    /// Notes the world position seen from inside OnDestroyed. The field stays null until that
    /// callback has run, so reading its value also proves that it ran.
    /// </summary>
    private sealed class LastPlace : Behaviour
    {
        public Vector3? SeenAtDestroy;

        protected override void OnDestroyed() => SeenAtDestroy = Transform.Position;
    }

    /// <summary>
    /// The ways an object can end: destroyed directly, along with its parent, or when a scene load
    /// replaces it. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending { Itself, WithItsParent, ByASceneLoad }

    [Theory]
    [InlineData(Ending.Itself)]
    [InlineData(Ending.WithItsParent)]
    [InlineData(Ending.ByASceneLoad)]
    public void A_destroyed_object_reads_as_a_bare_root_at_the_origin_and_never_as_a_later_object(Ending ending)
    {
        SceneObject parent = null!, gone = null!;
        var made = new List<SceneObject>();
        // The builder runs on each load of the scene and assigns parent and gone anew. In world
        // space gone stands at (5 + 1, 2, 3) = (6, 2, 3), which is what its destroy callback must
        // still see.
        var scenes = new SceneCatalog().Add(0, "scene", rt =>
        {
            parent = rt.Create("parent");
            parent.Transform.Position = new Vector3(5, 0, 0);
            gone = rt.Create("gone", parent);
            gone.Transform.LocalPosition = new Vector3(1, 2, 3);
            gone.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
            gone.Transform.LocalScale = new Vector3(2, 2, 2);
            rt.Create("gone's child", gone);
            gone.AddBehaviour<LastPlace>();
        });
        var rt = new SceneRuntime(new RuntimeOptions { Scenes = scenes });
        rt.LoadSceneNow(0);
        // Keeps hold of the first object, because the scene load case runs the builder again and
        // points gone at a new one.
        var first = gone;
        var lastPlace = first.GetBehaviour<LastPlace>()!;
        switch (ending)
        {
            case Ending.Itself: rt.Destroy(first); break;
            case Ending.WithItsParent: rt.Destroy(parent); break;
            case Ending.ByASceneLoad: rt.LoadScene(0); break;
        }
        // The destroy or load was only requested above; this frame carries it out and runs the
        // destroy callbacks.
        rt.Tick(1f / 60f);

        // Its last callbacks still saw where it stood.
        Near(new Vector3(6, 2, 3), lastPlace.SeenAtDestroy!.Value);
        // Later objects take the slots it gave back, with placements of their own.
        for (int i = 0; i < 6; i++)
        {
            // Even rounds make a root and odd rounds a child of the object made just before,
            // giving three pairs. The defaults are checked before the new values are set, so
            // anything left over from a destroyed object would show.
            var later = rt.Create("later " + i, i % 2 == 0 ? null : made.LastOrDefault());
            Near(Vector3.Zero, later.Transform.LocalPosition);
            Near(Vector3.One, later.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, later.Transform.LocalRotation);
            Assert.Equal(0, later.Transform.ChildCount);
            // Values far from the defaults make it visible if the destroyed object were reading a
            // later one's placement.
            later.Transform.LocalPosition = new Vector3(9, 8, 7);
            later.Transform.LocalScale = new Vector3(3, 3, 3);
            later.AddBehaviour<LastPlace>();
            made.Add(later);
        }

        // The old reference must now answer like a parentless, childless object with the identity
        // placement, although later objects have placements of their own.
        var t = first.Transform;
        Assert.True(first.IsDestroyed);
        Assert.Null(t.Parent);
        Assert.Equal(0, t.ChildCount);
        Near(Vector3.Zero, t.LocalPosition);
        Near(Vector3.Zero, t.Position);
        Near(Vector3.One, t.LossyScale);
        Assert.Equal(Quaternion.Identity, t.Rotation);
        Assert.Equal(Matrix4x4.Identity, t.WorldMatrix);
        Assert.Null(t.Find("gone's child"));
        // Nor does it keep behaviours: they went with it, and later objects' do not show through it.
        Assert.Null(first.GetBehaviour<LastPlace>());
        Assert.Empty(first.Behaviours);
        Assert.True(lastPlace.IsDestroyed);
        Assert.Same(first, lastPlace.SceneObject);
        // Each later object must find its own behaviour, and that behaviour must point back to the
        // same object.
        Assert.All(made, m => Assert.Same(m, m.GetBehaviour<LastPlace>()!.SceneObject));

        // Changing it changes nothing else, and it stays at the origin.
        t.LocalPosition = new Vector3(-4, -4, -4);
        // Parenting a destroyed object has no effect: made[0] still counts one child, made[1].
        // That child's world position stays (36, 32, 28), from 9 + 3 * 9 and so on.
        t.SetParent(made[0].Transform);
        Near(Vector3.Zero, t.Position);
        Assert.Equal(1, made[0].Transform.ChildCount);
        Near(new Vector3(9, 8, 7), made[0].Transform.Position);
        Near(new Vector3(9 + 3 * 9, 8 + 3 * 8, 7 + 3 * 7), made[1].Transform.Position);
    }

    /// <summary>
    /// Runs 200 random joins and departures against a plain list and compares the two after each
    /// step. The fixed seeds make a failing sequence repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Children_read_in_joining_order_whichever_way_they_are_walked(int seed)
    {
        var random = new Random(seed);
        var rt = new SceneRuntime();
        var parent = rt.Create("parent");
        var elsewhere = rt.Create("elsewhere");
        // The model to compare with: a kid is appended when it joins the parent and removed when
        // it leaves, so the list stays in joining order.
        var expected = new List<SceneObject>();
        for (int step = 0; step < 200; step++)
        {
            int roll = random.Next(10);
            // Rolls 0 to 4 add a kid: 0 makes a root and moves it in, the others create it in
            // place. Rolls 5 and 6 move one elsewhere, 7 and 8 destroy one, and 9 makes one a
            // root. An empty list forces an addition whatever the roll.
            if (roll < 5 || expected.Count == 0)
            {
                var kid = rt.Create("kid " + step, roll == 0 ? null : parent);
                if (roll == 0) kid.Transform.SetParent(parent.Transform);
                expected.Add(kid);
            }
            else
            {
                var kid = expected[random.Next(expected.Count)];
                expected.Remove(kid);
                if (roll < 7) kid.Transform.SetParent(elsewhere.Transform);
                else if (roll < 9)
                {
                    rt.Destroy(kid);
                    rt.Tick(1f / 60f); // a destroyed child leaves at the end of the frame
                }
                else kid.Transform.SetParent(null);
            }

            var t = parent.Transform;
            Assert.Equal(expected.Count, t.ChildCount);
            // Reads at random indexes come first, before any full walk could put the children in
            // order for them.
            for (int k = 0; k < 5 && expected.Count > 0; k++)
            {
                int i = random.Next(expected.Count);
                Assert.Same(expected[i], t.GetChild(i).SceneObject);
            }
            if (step % 4 != 0) continue; // the next change comes after a read somewhere in the middle
            for (int i = 0; i < t.ChildCount; i++) Assert.Same(expected[i], t.GetChild(i).SceneObject);
            for (int i = t.ChildCount - 1; i >= 0; i--) Assert.Same(expected[i], t.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Covers a parent whose destruction is still pending and one whose destruction has already
    /// been carried out. Either way, whatever is put under it is gone after the next frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_moved_under_a_destroyed_one_goes_with_it(bool afterTheFrame)
    {
        var rt = new SceneRuntime();
        var doomed = rt.Create("doomed");
        var mover = rt.Create("mover");
        mover.Transform.Position = new Vector3(1, 1, 1);
        rt.Destroy(doomed);
        if (afterTheFrame) rt.Tick(1f / 60f);
        // Both ways of getting under the doomed object are tried: moving an existing object and
        // creating a new one there.
        mover.Transform.SetParent(doomed.Transform);
        var madeUnder = rt.Create("made under", doomed);
        rt.Tick(1f / 60f);

        Assert.True(mover.IsDestroyed);
        Assert.True(madeUnder.IsDestroyed);
        Assert.DoesNotContain(mover, rt.Objects);
        Assert.Null(rt.Find("made under"));
    }
}
