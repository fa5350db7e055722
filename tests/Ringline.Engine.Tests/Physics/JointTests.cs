/*
 * Checks that a target-rotation joint holds its anchor, turns a limb to the wanted pose and
 * respects a swing limit. A test sets up the limb and joint before the first tick, runs the scene
 * for a few seconds and measures the resulting pose. HangingLimb builds the common case, a capsule
 * held at its top end, and AngleDegrees gives the error between two rotations. The target is given
 * as the inverse of the wanted turn, relative to the starting pose, so poses must be set before
 * ticking.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using static Ringline.Engine.Tests.Physics.PhysicsScene;

namespace Ringline.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value; the cap at 1
    /// keeps rounding from making Acos return NaN. For a quarter turn the dot is 0.707, whose arc
    /// cosine is 45 degrees, doubled to 90.
    /// </summary>
    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    /// <summary>
    /// With the centre at height 2 and the anchor 0.5 above it, the pivot is at (0, 2.5, 0). A null
    /// connected body holds the limb to that point in the world.
    /// </summary>
    private static (SceneObject Limb, TargetRotationJoint Joint) HangingLimb(SceneRuntime rt, RigidBody? connected, float maxTorque)
    {
        var limb = rt.Create("Limb");
        limb.Transform.Position = new Vector3(0, 2, 0);
        limb.AddBehaviour(new CapsuleCollider { Radius = 0.1f, Height = 1f });
        limb.AddBehaviour<RigidBody>();
        var joint = limb.AddBehaviour(new TargetRotationJoint
        {
            ConnectedBody = connected,
            Anchor = new Vector3(0, 0.5f, 0), // the top end
            MaximumTorque = maxTorque,
        });
        return (limb, joint);
    }

    [Fact]
    public void The_joint_turns_a_hanging_limb_to_its_target_and_a_limp_one_just_hangs()
    {
        using var rt = new SceneRuntime();
        var (limb, joint) = HangingLimb(rt, null, maxTorque: 200f);
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        joint.TargetRotation = Quaternion.Inverse(wanted); // measured from the starting pose (upright)
        Run(rt, 180);

        Assert.True(joint.IsConnected);
        Assert.True(AngleDegrees(limb.Transform.Rotation, wanted) < 5f, $"limb at {AngleDegrees(limb.Transform.Rotation, wanted)} degrees from target");
        Vector3 top = limb.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
        Assert.True(Vector3.Distance(top, new Vector3(0, 2.5f, 0)) < 0.02f, $"the anchor holds: {top}");

        // Takes away the drive but not the anchor. The limb was held level with its centre at the
        // pivot's height of 2.5; hanging straight would put it at 2.0, so a centre below 2.3 shows
        // it has swung down.
        joint.MaximumTorque = 0f;
        Run(rt, 300);
        // Without drive torque the limb swings down under its pivot.
        Assert.True(limb.Transform.Position.Y < 2.3f, $"limb centre at {limb.Transform.Position}");
        Assert.True(Vector3.Distance(limb.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), new Vector3(0, 2.5f, 0)) < 0.05f);
    }

    [Fact]
    public void A_limb_follows_an_animated_local_rotation_relative_to_its_parent_body_without_colliding_with_it()
    {
        using var rt = new SceneRuntime();
        var torso = rt.Create("Torso");
        torso.Transform.Position = new Vector3(0, 3, 0);
        torso.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        torso.AddBehaviour(new BoxCollider { Size = new Vector3(0.6f, 1.2f, 0.4f) });
        var torsoBody = torso.AddBehaviour(new RigidBody { IsKinematic = true });
        var limb = rt.Create("Arm");
        // The capsule's top is at 2.7 and the torso's underside at 2.4, so they overlap by 0.3.
        // The empty journal at the end therefore shows that jointed bodies do not collide.
        limb.Transform.Position = new Vector3(0, 2.2f, 0); // its top end reaches into the torso
        limb.Transform.Rotation = torso.Transform.Rotation;
        limb.AddBehaviour(new CapsuleCollider { Radius = 0.1f, Height = 1f });
        limb.AddBehaviour<RigidBody>();
        var log = limb.AddBehaviour<ContactLog>();
        var joint = limb.AddBehaviour(new TargetRotationJoint { ConnectedBody = torsoBody, Anchor = new Vector3(0, 0.5f, 0), MaximumTorque = 300f });
        // Limb and torso start with the same rotation, so this is the identity here. Keeping it in
        // the formulas below leaves them right for other starting poses.
        Quaternion startLocal = Quaternion.Inverse(torso.Transform.Rotation) * limb.Transform.Rotation;
        Quaternion wantedLocal = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.0f) * startLocal;

        // The same rule as for the hanging limb: the inverse of the wanted rotation, combined with
        // the starting one.
        joint.TargetRotation = Quaternion.Inverse(wantedLocal) * startLocal;
        Run(rt, 180);

        // Measured in the torso's frame, so the torso's own turn of 0.6 about y drops out of the
        // comparison.
        Quaternion local = Quaternion.Inverse(torso.Transform.Rotation) * limb.Transform.Rotation;
        Assert.True(AngleDegrees(local, wantedLocal) < 5f, $"{AngleDegrees(local, wantedLocal)} degrees off");
        Assert.Empty(log.Journal);
    }

    [Fact]
    public void Swing_limit_stops_a_limp_limb_short_of_hanging_straight()
    {
        using var rt = new SceneRuntime();
        var (limb, joint) = HangingLimb(rt, null, maxTorque: 0f);
        limb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // starts level
        // The level limb's top end points to -x, so a centre at x = 0.5 puts the anchor back at
        // (0, 2.5, 0). The pose is replaced before the first tick, which makes level the starting
        // pose for the limit.
        limb.Transform.Position = new Vector3(0.5f, 2.5f, 0);
        joint.SwingLimit = 30f;
        Run(rt, 240);
        Vector3 axis = Vector3.Transform(Vector3.UnitY, limb.Transform.Rotation);
        // The limb's axis started along -x, so this is the swing away from level. Hanging straight
        // would be 90 degrees; a limit of 30 should stop it near there, with some give for the
        // solver.
        float fromStart = MathF.Acos(Math.Clamp(Vector3.Dot(axis, new Vector3(-1, 0, 0)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(fromStart, 20f, 36f);
    }
}
