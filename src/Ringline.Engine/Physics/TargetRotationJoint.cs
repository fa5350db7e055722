using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Ringline.Engine.Core;

namespace Ringline.Engine.Physics;

/// <summary>
/// Holds its object's body to a connected body (or to the world) at an anchor, lets it swing and twist within
/// limits, and drives it toward a target rotation with a limited torque. A limb of a ragdoll uses one to follow
/// its animated counterpart.
/// </summary>
/// <remarks>
/// <see cref="TargetRotation"/> is measured from the pose the two bodies had when the joint was made: with the
/// identity the body keeps that relative rotation; with R it turns to (starting relative rotation) × R⁻¹, so
/// setting R = inverse(wanted local rotation) × starting local rotation makes the body take the wanted local
/// rotation relative to the connected body.
/// </remarks>
public sealed class TargetRotationJoint : Behaviour
{
    private Quaternion _targetRotation = Quaternion.Identity;

    /// <summary>The body this one hangs from; null holds it to a fixed point in the world.</summary>
    public RigidBody? ConnectedBody;

    /// <summary>The pivot, in this object's local frame.</summary>
    public Vector3 Anchor;

    /// <summary>The twist axis in this object's local frame; swing is measured from it.</summary>
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>Largest swing of <see cref="Axis"/> away from its starting direction, in degrees (180 = free).</summary>
    public float SwingLimit = 180f;

    /// <summary>Twist range about <see cref="Axis"/> in degrees, from the starting pose (-180..180 = free).</summary>
    public float LowTwistLimit = -180f;
    public float HighTwistLimit = 180f;

    /// <summary>Most torque the drive may use (newton-metres); 0 lets the body hang limp.</summary>
    public float MaximumTorque = 200f;

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision;

    /// <summary>The rotation the drive turns the body toward (see the remarks for how it is measured).</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W)) return;
            float len = value.Length();
            _targetRotation = len > 1e-6f ? Quaternion.Multiply(value, 1f / len) : Quaternion.Identity;
        }
    }

    /// <summary>The body this joint moves (on its own object).</summary>
    public RigidBody? Body => GetBehaviour<RigidBody>();

    /// <summary>True once the joint is in the world (both bodies present).</summary>
    public bool IsConnected => Servo is { IsValid: true };

    // ----- world bookkeeping (owned by PhysicsWorld) -----

    internal bool Registered;
    internal RigidBody? JoinedBody;
    internal RigidBody? JoinedConnected;
    internal BallSocket? Socket;
    internal ConeLimit? Swing;
    internal TwistAngle? Twist;
    internal AngularServo? Servo;
    /// <summary>Relative rotation (connected⁻¹ × body) when the joint was made.</summary>
    internal Quaternion StartRelative = Quaternion.Identity;

    protected override void OnEnabled() => Runtime.Physics.AddJoint(this);

    protected override void OnDisabled() => Runtime.Physics.RemoveJoint(this);
}
