using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Ringline.Engine.Physics;

// Joints: a target-rotation joint becomes a ball socket with swing and twist limits and a servo once both its
// bodies are in the world; the servo is driven towards the joint's target before each step.
public sealed partial class PhysicsWorld
{
    private void EnsureJoint(TargetRotationJoint j)
    {
        var body = j.Body;
        var connected = j.ConnectedBody;
        bool ready = body is { Registered: true } && (connected == null || connected.Registered) && body != connected;
        if (j.Servo != null && (!j.Servo.IsValid || !ready || j.JoinedBody != body || j.JoinedConnected != connected))
            ReleaseJoint(j);
        if (j.Servo != null || !ready || body == null) return;

        // Game code may have placed the bodies since they joined; the joint is made at the poses their transforms show.
        PlaceAtTransform(body);
        if (connected != null) PlaceAtTransform(connected);
        var b2 = body.Native!;
        var b1 = connected?.Native ?? _world.NullBody;
        var t = j.Transform;
        Quaternion bodyRotation = b2.Orientation;
        // Anchor and axis are given in the object's frame; place them on the body where the world has it now.
        Vector3 localAnchor = Vector3.Transform(t.TransformPoint(j.Anchor) - t.Position, Quaternion.Inverse(t.Rotation));
        Vector3 anchor = (Vector3)b2.Position + Vector3.Transform(localAnchor, bodyRotation);
        Vector3 axis = j.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(j.Axis) : Vector3.UnitY;
        Vector3 worldAxis = Vector3.Transform(axis, bodyRotation);

        j.Socket = _world.CreateConstraint<BallSocket>(b1, b2);
        j.Socket.Initialize(anchor);
        if (j.SwingLimit < 179.5f)
        {
            j.Swing = _world.CreateConstraint<ConeLimit>(b1, b2);
            j.Swing.Initialize(worldAxis, AngularLimit.FromDegree(0f, Math.Clamp(j.SwingLimit, 0.5f, 179.5f)));
        }
        float low = Math.Clamp(j.LowTwistLimit, -180f, 180f);
        float high = Math.Clamp(j.HighTwistLimit, -180f, 180f);
        if (high - low < 359.5f)
        {
            j.Twist = _world.CreateConstraint<TwistAngle>(b1, b2);
            j.Twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(low, MathF.Max(low, high)));
        }
        j.StartRelative = Quaternion.Normalize(Quaternion.Inverse(b1.Orientation) * bodyRotation);
        j.Servo = _world.CreateConstraint<AngularServo>(b1, b2);
        j.Servo.Initialize(j.StartRelative);
        j.Servo.MaximumTorque = MathF.Max(0f, j.MaximumTorque);
        j.JoinedBody = body;
        j.JoinedConnected = connected;
        if (!j.EnableCollision && connected != null)
        {
            long key = PairKey(body.Id, connected.Id);
            _joinedBodyPairs[key] = _joinedBodyPairs.GetValueOrDefault(key) + 1;
        }
    }

    private static void PlaceAtTransform(RigidBody rb)
    {
        var native = rb.Native!;
        var t = rb.Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        if ((Vector3)native.Position != pos || (Quaternion)native.Orientation != rot)
        {
            native.Position = pos;
            native.Orientation = rot;
        }
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
    }

    private void ReleaseJoint(TargetRotationJoint j)
    {
        if (j.Servo == null) return;
        if (j.Socket is { IsValid: true }) _world.Remove(j.Socket);
        if (j.Swing is { IsValid: true }) _world.Remove(j.Swing);
        if (j.Twist is { IsValid: true }) _world.Remove(j.Twist);
        if (j.Servo.IsValid) _world.Remove(j.Servo);
        if (!j.EnableCollision && j.JoinedBody != null && j.JoinedConnected != null)
        {
            long key = PairKey(j.JoinedBody.Id, j.JoinedConnected.Id);
            int left = _joinedBodyPairs.GetValueOrDefault(key) - 1;
            if (left > 0) _joinedBodyPairs[key] = left;
            else _joinedBodyPairs.Remove(key);
        }
        j.Socket = null;
        j.Swing = null;
        j.Twist = null;
        j.Servo = null;
        j.JoinedBody = null;
        j.JoinedConnected = null;
    }

    private void DriveJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var servo = j.Servo;
            if (servo == null || !servo.IsValid) continue;
            // Writing a servo wakes its bodies: write only what changed, so that a resting ragdoll can sleep.
            Quaternion target = Quaternion.Normalize(j.StartRelative * Quaternion.Inverse(j.TargetRotation));
            float torque = MathF.Max(0f, j.MaximumTorque);
            if (MathF.Abs(Quaternion.Dot(servo.TargetRelativeOrientation, target)) < 0.9999999f) servo.TargetRelativeOrientation = target;
            if (servo.MaximumTorque != torque) servo.MaximumTorque = torque;
        }
    }
}
