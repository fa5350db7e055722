using System.Numerics;
using Jitter2.Collision.Shapes;
using Ringline.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringline.Engine.Physics;

/// <summary>
/// A solid (or trigger) shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on its
/// object or above it; without one it is static scenery (the ring floor, posts, ropes). Its layer is the object's
/// layer. A trigger reports overlaps as contact begins but never pushes anything.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local (scaled) frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps as contact begins and takes no part in collisions.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for static scenery (and for a character mover).</summary>
    public RigidBody? AttachedBody => Owner;

    /// <summary>Physics layer (the object's layer).</summary>
    public int Layer => SceneObject.Layer;

    // ----- world bookkeeping (owned by PhysicsWorld) -----

    /// <summary>Registration order, given once; pairs of colliders are ordered by it.</summary>
    internal int Id;
    internal bool Registered;
    internal bool NeedsRebuild;
    internal RigidBody? Owner;
    internal RigidBodyShape? Shape;
    /// <summary>The collider's own body: static scenery, or the kinematic body of a character mover.</summary>
    internal JRigidBody? OwnBody;
    internal Vector3 BuiltScale;
    internal Vector3 OwnBodyPosition;
    internal Quaternion OwnBodyRotation = Quaternion.Identity;

    /// <summary>The Jitter body that carries the shape (owner's or own), if attached.</summary>
    internal JRigidBody? NativeBody => Shape?.RigidBody;

    /// <summary>True when the collider keeps its own kinematic body that follows its transform.</summary>
    internal virtual bool HasOwnMovingBody => false;

    /// <summary>
    /// The shape at the object's origin (centre not applied) with the object's scale baked in, and how it is
    /// turned in the object's frame.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion turn);

    /// <summary>
    /// Gives the attached shape the size of a new scale in place, when it is a plain shape at the body's origin
    /// (a block growing in): no new shape each step. False when only a rebuild will do.
    /// </summary>
    internal virtual bool TryResize(Vector3 scale) => false;

    protected override void OnEnabled() => Runtime.Physics.AddCollider(this);

    protected override void OnDisabled() => Runtime.Physics.RemoveCollider(this);

    /// <summary>Rebuilds the shape before the next step or query (size, centre or trigger flag changed).</summary>
    protected void MarkShapeChanged()
    {
        if (Registered) Runtime.Physics.MarkColliderChanged(this);
    }

    /// <summary>Smallest extent a shape is given, so a collider scaled to nothing stays a valid solid.</summary>
    internal const float MinimumExtent = 1e-3f;

    internal static float Extent(float value) => MathF.Max(MathF.Abs(value), MinimumExtent);
}
