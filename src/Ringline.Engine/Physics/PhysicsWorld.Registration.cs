/*
 * Gives a body its native body at once in AddBody, while colliders and joints are only listed here
 * and get their shapes and constraints in the next EnsureSynced, which runs its passes when _dirty
 * is set. Registered guards both halves of each pair, so a repeated call does nothing. Removal
 * works at once: native bodies are retired, shapes detached and constraints released before the
 * call returns.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Ringline.Engine.Core;

namespace Ringline.Engine.Physics;

// Registration: behaviours hand their bodies, colliders and joints to the world as they are enabled and take them
// back as they are disabled or destroyed.
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody rb)
    {
        if (rb.Registered) return;
        // Zero means no id yet. The id outlives removal, so a body that is enabled again keeps its
        // place among bodies of equal depth.
        if (rb.Id == 0) rb.Id = ++_nextBodyId;
        var t = rb.Transform;
        var native = TakeBody();
        native.Position = t.Position;
        native.Orientation = t.Rotation;
        native.MotionType = rb.Motion;
        native.AffectedByGravity = rb.UseGravity;
        native.Friction = rb.Friction;
        native.Restitution = rb.Restitution;
        native.EnableCcd = rb.ContinuousCollision;
        native.Tag = rb;
        native.SetMassInertia(rb.Mass);
        // A kinematic body skips this because Follow sets its velocities anew in each step.
        if (!rb.IsKinematic)
        {
            native.Velocity = rb.StoredVelocity;
            native.AngularVelocity = rb.StoredAngularVelocity;
        }
        rb.Native = native;
        rb.Registered = true;
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        int depth = 0;
        // A root gets 0 and a grandchild 2; EnsureSynced sorts by this number.
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        rb.Depth = depth;
        _bodies.Add(rb);
        _bodyOrderDirty = true;
        _dirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        // These colliders stay in _colliders. Their null Shape makes the next EnsureSynced attach
        // them again, to a registered body further up or to a fixed body of their own.
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null) _shapeOwners.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Owner = null;
        }
        rb.Colliders.Clear();
        var native = rb.Native;
        rb.Native = null;
        if (native != null) RetireBody(native); // its joints' constraints and its contacts go with it
        _bodies.Remove(rb);
        _dirty = true;
    }

    internal void OnMotionChanged(RigidBody rb)
    {
        var native = rb.Native;
        // With no native body there is nothing to update, since AddBody reads Motion and Mass
        // itself.
        if (native == null) return;
        native.MotionType = rb.Motion;
        native.SetMassInertia(rb.Mass);
        native.SetActivationState(true);
        rb.SyncedPosition = rb.Transform.Position;
        rb.SyncedRotation = rb.Transform.Rotation;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.Registered = true;
        c.NeedsRebuild = true;
        _colliders.Add(c);
        _dirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Detach(c);
        _colliders.Remove(c);
    }

    internal void MarkColliderChanged(Collider c)
    {
        c.NeedsRebuild = true;
        _dirty = true;
    }

    internal void AddJoint(TargetRotationJoint j)
    {
        if (j.Registered) return;
        j.Registered = true;
        _joints.Add(j);
        _dirty = true;
    }

    internal void RemoveJoint(TargetRotationJoint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        // Released while still at hand: once off the list, DriveJoints and EnsureJoint no longer
        // visit it.
        ReleaseJoint(j);
        _joints.Remove(j);
    }
}
