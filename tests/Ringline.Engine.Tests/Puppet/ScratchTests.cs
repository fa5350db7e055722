/*
 * Small experiments that print how joints, limits and sleeping bodies behave, for reading in the
 * test output. Only KinematicJoints asserts anything; the others fail only if something throws.
 * Each builds its own runtime, drives it by hand at 60 ticks a second and writes out what it sees.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Xunit.Abstractions;

namespace Ringline.Engine.Tests.Puppet;

public class ScratchTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shows which way a positive twist about X turns, by giving the limb a range on one side of
    /// zero and pushing it both ways. The range that lets it swing under a given push reveals the
    /// sign. The anchor, 0.25 above the limb's centre at 2.5, meets the underside of the top box at
    /// 2.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(-120f, 0f)]
    public void TwistSign(float low, float high)
    {
        var rt = new SceneRuntime();
        var top = rt.Create("Top");
        top.Transform.Position = new Vector3(0, 3, 0);
        top.AddBehaviour(new BoxCollider { Size = new Vector3(0.2f, 0.5f, 0.2f) });
        var topBody = top.AddBehaviour(new RigidBody { IsKinematic = true });
        var limb = rt.Create("Limb");
        limb.Transform.Position = new Vector3(0, 2.5f, 0);
        limb.AddBehaviour(new CapsuleCollider { Radius = 0.05f, Height = 0.5f, Center = Vector3.Zero });
        var rb = limb.AddBehaviour(new RigidBody());
        limb.AddBehaviour(new TargetRotationJoint { ConnectedBody = topBody, Anchor = new Vector3(0, 0.25f, 0), Axis = Vector3.UnitX, SwingLimit = 5, LowTwistLimit = low, HighTwistLimit = high, MaximumTorque = 0 });
        rt.Tick(1f / 60f);
        // push the free end forward (+z) then backward
        for (int dir = 0; dir < 2; dir++)
        {
            // The force is applied anew before each of the 60 ticks. The second push starts from
            // wherever the first one left the limb.
            for (int i = 0; i < 60; i++) { rb.AddForce(new Vector3(0, 0, dir == 0 ? 30 : -30)); rt.Tick(1f / 60f); }
            var e = Rotations.ToEuler(limb.Transform.Rotation);
            output.WriteLine($"low {low} high {high} push {(dir == 0 ? "+z" : "-z")}: euler {e} end {limb.Transform.TransformPoint(new Vector3(0, -0.25f, 0))}");
        }
    }

    /// <summary>
    /// Moves two jointed kinematic bodies without regard to their joint, then frees both to see
    /// whether the solver copes with the mismatch. At the last pass a is near x = -0.62 and b near
    /// y = -0.07, far from where the anchor would hold them. A finite x for b shows that no NaN or
    /// infinity reached it.
    /// </summary>
    [Fact]
    public void KinematicJoints()
    {
        var rt = new SceneRuntime();
        var a = rt.Create("A");
        a.AddBehaviour(new BoxCollider { Size = new Vector3(0.3f) });
        var ab = a.AddBehaviour(new RigidBody { IsKinematic = true });
        var b = rt.Create("B");
        b.Transform.Position = new Vector3(0, -0.4f, 0);
        b.AddBehaviour(new BoxCollider { Size = new Vector3(0.3f) });
        var bb = b.AddBehaviour(new RigidBody { IsKinematic = true });
        b.AddBehaviour(new TargetRotationJoint { ConnectedBody = ab, Anchor = new Vector3(0, 0.2f, 0), SwingLimit = 30, MaximumTorque = 50 });
        for (int i = 0; i < 120; i++)
        {
            a.Transform.Position = new Vector3(MathF.Sin(i * 0.1f), 0, 0);
            b.Transform.Position = new Vector3(0, -0.4f - MathF.Sin(i * 0.05f), 0);
            b.Transform.Rotation = Rotations.Euler(i, 0, 0);
            rt.Tick(1f / 60f);
        }
        bb.IsKinematic = false;
        ab.IsKinematic = false;
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60f);
        output.WriteLine($"a {a.Transform.Position} b {b.Transform.Position} va {ab.Velocity} vb {bb.Velocity}");
        Assert.True(float.IsFinite(b.Transform.Position.X));
    }
}

/// <summary>
/// Looks for what wakes a sleeping body: a full engine tick, a bare step of the native world, or a
/// write to a joint's servo.
/// </summary>
public class ScratchSleep(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BoxSleeps(bool withJoint)
    {
        var rt = new SceneRuntime();
        var floor = rt.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var box = rt.Create("Box");
        box.Transform.Position = new Vector3(0, 0.2f, 0);
        box.AddBehaviour(new BoxCollider { Size = new Vector3(0.4f) });
        var rb = box.AddBehaviour(new RigidBody());
        if (withJoint)
        {
            var b2 = rt.Create("Box2");
            b2.Transform.Position = new Vector3(0.5f, 0.2f, 0);
            b2.AddBehaviour(new BoxCollider { Size = new Vector3(0.4f) });
            b2.AddBehaviour(new RigidBody());
            // The anchor lies at x = 0.5 - 0.25 = 0.25, midway in the gap between the box faces at
            // 0.2 and 0.3.
            b2.AddBehaviour(new TargetRotationJoint { ConnectedBody = rb, Anchor = new Vector3(-0.25f, 0, 0), MaximumTorque = 1 });
        }
        for (int i = 0; i < 60; i++) rt.Tick(1f / 60f);
        rt.Physics.Native.ForceSleepIsland(rb.Native!.Island);
        output.WriteLine($"after sleep active {rb.Native.IsActive}");
        rt.Tick(1f / 60f);
        output.WriteLine($"after a frame active {rb.Native.IsActive}");
        // Put to sleep again so that the next reading shows the effect of the bare step and not of
        // the tick before it.
        rt.Physics.Native.ForceSleepIsland(rb.Native!.Island);
        rt.Physics.Native.Step(1f / 60f, false);
        output.WriteLine($"after a bare jitter step active {rb.Native.IsActive}");
        if (withJoint)
        {
            var j = rt.Find("Box2")!.GetBehaviour<TargetRotationJoint>()!;
            j.Servo!.MaximumTorque = 1;
            rt.Physics.Native.Step(1f / 60f, false);
            output.WriteLine($"after torque set {rb.Native.IsActive}");
            // Writes back the value just read, so any waking comes from the assignment itself and
            // not from a new target.
            j.Servo!.TargetRelativeOrientation = j.Servo.TargetRelativeOrientation;
            rt.Physics.Native.Step(1f / 60f, false);
            output.WriteLine($"after target set {rb.Native.IsActive}");
        }
    }
}
