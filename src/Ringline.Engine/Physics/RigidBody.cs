using System.Numerics;
using Jitter2.Dynamics;
using Ringline.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringline.Engine.Physics;

/// <summary>
/// Makes its object a physical body. A dynamic body is moved by the world and writes its pose back to the
/// transform after every step; a kinematic body follows its transform (moved by animation or game code) and
/// pushes dynamic bodies out of its way. Its shapes are the colliders on its object and below it.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _friction = 0.5f;
    private float _restitution;
    private bool _continuousCollision;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms (positive). Inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            Native?.SetMassInertia(value);
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or collisions.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Native == null) return;
            Runtime.Physics.OnMotionChanged(this);
        }
    }

    /// <summary>Whether the world's gravity pulls on this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native != null) Native.AffectedByGravity = value;
        }
    }

    /// <summary>Surface friction, 0 (ice) and up.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Native != null) Native.Friction = _friction;
        }
    }

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (Native != null) Native.Restitution = _restitution;
        }
    }

    /// <summary>Sweeps fast motion so a small, quick body does not pass through thin walls (costs extra work).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Native != null) Native.EnableCcd = value;
        }
    }

    /// <summary>Spin is capped at this many radians per second, so a light body kicked by a large torque stays sane.</summary>
    public float MaxAngularSpeed = 7f;

    /// <summary>World velocity in units per second (a kinematic body reports the speed it follows its transform with).</summary>
    public Vector3 Velocity
    {
        get => Native != null ? Native.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Native != null && !_isKinematic) Native.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native != null && !_isKinematic) Native.AngularVelocity = value;
        }
    }

    /// <summary>Where the physics world has the body now (lags the transform of a kinematic body by up to a step).</summary>
    public Vector3 Position => Native != null ? Native.Position : Transform.Position;

    public Quaternion Rotation => Native != null ? Native.Orientation : Transform.Rotation;

    /// <summary>An instantaneous change of momentum (units: kg·m/s) through the centre; ignored by kinematic bodies.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (_isKinematic || !IsFinite(impulse)) return;
        if (Native != null) Native.ApplyImpulse(impulse);
        else _velocity += impulse / _mass;
    }

    /// <summary>An instantaneous change of momentum applied at a world point, which also sets the body spinning.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (_isKinematic || !IsFinite(impulse) || !IsFinite(worldPoint)) return;
        if (Native != null) Native.ApplyImpulse(impulse, worldPoint);
        else _velocity += impulse / _mass;
    }

    /// <summary>A force (newtons) acting over the next physics step; call it every step for a lasting push.</summary>
    public void AddForce(Vector3 force)
    {
        if (IsFinite(force)) PendingForce += force;
    }

    /// <summary>A torque (newton-metres, world axes) acting over the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (IsFinite(torque)) PendingTorque += torque;
    }

    // ----- world bookkeeping (owned by PhysicsWorld) -----

    internal JRigidBody? Native;
    internal int Id;
    internal int Depth;
    internal bool Registered;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    /// <summary>The pose last written to (or read from) the transform; a different transform pose is a teleport.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal bool FirstStep;
    internal readonly List<Collider> Colliders = new();

    internal MotionType Motion => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    /// <summary>Velocities set before the body joined the world.</summary>
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected override void OnEnabled() => Runtime.Physics.AddBody(this);

    protected override void OnDisabled() => Runtime.Physics.RemoveBody(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
