/*
 * Checks the small per-frame behaviours that orient or pin scene objects: a spinner, two that face
 * a target, and one that holds an object's height and rotation. Each test builds a bare
 * SceneRuntime, attaches the behaviour, sets transforms and advances time by ticking fixed frames,
 * so every expected angle follows from the number of ticks. The tests share no state beyond the
 * frame length and the vector comparison helper.
 */
using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game.Tests.player;

public class OrientationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Compares by the distance between the two vectors, so one tolerance covers all three
    /// components together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_spinner_turns_a_full_circle_per_second_about_its_own_y_axis()
    {
        var rt = new SceneRuntime();
        var obj = rt.Create("spinner");
        obj.Transform.Rotation = Rotations.Euler(0, 0, 90); // own y now points along world -x
        var spin = obj.AddBehaviour<playerRotate>();
        spin.turnIn = new Vector3(0, 1, 0);
        spin.rotate = true;
        rt.Tick(Frame);
        // The reference is taken after a first tick, so the 15 ticks that follow are the whole
        // measured time: 15 / 60 s at 360 degrees per second gives 90.
        var start = obj.Transform.Rotation;
        for (int i = 0; i < 15; i++) rt.Tick(Frame); // a quarter of a second
        Assert.Equal(90f, Rotations.Angle(start, obj.Transform.Rotation), 1);
        Near(obj.Transform.TransformDirection(Vector3.UnitY), Vector3.Transform(Vector3.UnitY, start)); // about its own y
    }

    [Fact]
    public void With_spin_and_ease_back_a_frame_first_spins_then_halves_the_remaining_turn()
    {
        var rt = new SceneRuntime();
        var obj = rt.Create("spinner");
        var spin = obj.AddBehaviour<playerRotate>();
        spin.turnIn = new Vector3(0, 1, 0);
        // Works out at 3600 degrees per second, which over a frame of 1/60 s is 60 degrees.
        spin.rotateSpeed = 60f / Frame * 1f; // 60 degrees per frame at a steady frame time
        rt.Tick(Frame);
        // Set after the first tick, so exactly one frame of spin and ease acts on the 40 degrees.
        obj.Transform.LocalRotation = Rotations.Euler(0, 40, 0);
        spin.rotate = true;
        spin.rotateBack = true;
        rt.Tick(Frame);
        // The result depends on the order: easing before spinning would give 40 / 2 + 60 = 80.
        Assert.Equal(50f, Rotations.Yaw(obj.Transform.LocalRotation), 1); // (40 + 60) / 2
    }

    [Fact]
    public void The_first_reset_call_ends_the_ease_back_0_6_s_after_it_was_made()
    {
        var rt = new SceneRuntime();
        var spin = rt.Create("spinner").AddBehaviour<playerRotate>();
        rt.Tick(Frame);
        spin.resetTotation();
        for (int i = 0; i < 18; i++) rt.Tick(Frame); // 0.3 s
        // A second call while the first is pending must not extend the wait. If it restarted the
        // 0.6 s, the ease would last until 0.9 s and still be on at the check below.
        spin.resetTotation();
        for (int i = 0; i < 19; i++) rt.Tick(Frame); // 0.62 s after the first call
        Assert.False(spin.rotateBack);
        spin.changeToxAxis();
        Assert.Equal(new Vector3(1, 0, 0), spin.turnIn);
    }

    [Fact]
    public void Look_at_faces_one_unit_behind_the_target_with_the_targets_up()
    {
        var rt = new SceneRuntime();
        var target = rt.Create("target");
        target.Transform.Position = new Vector3(0, 0, 5);
        target.Transform.Rotation = Rotations.Euler(0, 0, 90); // the target's up is world -x
        var viewer = rt.Create("viewer");
        viewer.Transform.Position = new Vector3(0, 0, 0);
        viewer.AddBehaviour<lookAt>().target = target;
        var gloves = rt.Create("gloves");
        gloves.Transform.Position = new Vector3(5, 0, 5);
        gloves.AddBehaviour<goloves>().target = target;
        rt.Tick(Frame);
        Near(new Vector3(0, 0, 1), viewer.Transform.Forward); // (0,0,4) from the viewer
        Near(new Vector3(-1, 0, 0), viewer.Transform.Up);
        // The gloves aim at the target's own position: from (5, 0, 5) to (0, 0, 5) is straight
        // along -x. A point at z = 4 would tilt this direction by about 0.2, far beyond the
        // tolerance.
        Near(new Vector3(-1, 0, 0), gloves.Transform.Forward);
        // Unlike the viewer, the gloves keep the world's up; the target's up is parallel to their
        // forward here.
        Near(new Vector3(0, 1, 0), gloves.Transform.Up);
    }

    [Fact]
    public void A_pinned_object_keeps_its_height_and_rotation_while_its_parent_jumps_and_tilts()
    {
        var rt = new SceneRuntime();
        var parent = rt.Create("parent");
        var marker = rt.Create("marker", parent);
        marker.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        marker.AddBehaviour<fixedPos>();
        rt.Tick(Frame);
        parent.Transform.Position = new Vector3(3, 2, -1);
        parent.Transform.Rotation = Rotations.Euler(30, 0, 0);
        rt.Tick(Frame);
        // Without the pin the height would be 2 + 0.5 × cos 30°, about 2.43. Sideways the marker
        // still follows its parent, as the next check shows.
        Assert.Equal(0.5f, marker.Transform.Position.Y, 4);
        Assert.Equal(3f, marker.Transform.Position.X, 4);
        Assert.True(Rotations.Angle(Quaternion.Identity, marker.Transform.Rotation) < 0.01f);
    }
}
