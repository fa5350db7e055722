/*
 * Carries poses between transforms and native bodies around each step. Step calls DropDestroyed,
 * RebuildRescaled, EnsureSynced, PrepareBodies and MoveOwnBodies before the native step, and
 * WriteBack after it. A collider's shape sits on the nearest registered body at or above its
 * object, or else on a body of its own, kinematic for a mover and static for scenery.
 * SyncedPosition and SyncedRotation hold the pose last agreed on, which is how a transform moved
 * by game code is told from one the physics wrote.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringline.Engine.Physics;

// Keeping the Jitter world in line with the scene: what changed since the last step joins the world, rescaled
// colliders get new shapes, kinematic bodies and movers follow their transforms, dynamic bodies write back.
public sealed partial class PhysicsWorld
{
    /// <summary>Brings colliders, bodies and joints that changed since the last step into the world.</summary>
    internal void EnsureSynced()
    {
        if (!_dirty) return;
        // Cleared before the work, so a change flagged while the loops run is left for the next
        // call.
        _dirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = ResolveOwner(c);
            // The owner is looked up afresh, so a collider moves over when a body above it is
            // registered or removed, even if its own settings are unchanged.
            if (c.NeedsRebuild || c.Shape == null || owner != c.Owner) Attach(c, owner);
        }
        for (int i = 0; i < _joints.Count; i++) EnsureJoint(_joints[i]);
        // Equal depths fall back to Id, because List.Sort is not stable and would leave their
        // order open.
        if (_bodyOrderDirty)
        {
            _bodyOrderDirty = false;
            // Parents write back before their children, so a child's world pose is not moved after it is set.
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
        }
    }

    private void DropDestroyed()
    {
        // The loops run backwards because each removal shortens its list. Joints go first and
        // bodies last, so constraints and shapes are taken off while their native bodies are still
        // there.
        for (int i = _joints.Count - 1; i >= 0; i--)
            if (_joints[i].IsDestroyed) RemoveJoint(_joints[i]);
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (_colliders[i].IsDestroyed) RemoveCollider(_colliders[i]);
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (_bodies[i].IsDestroyed) RemoveBody(_bodies[i]);
    }

    /// <summary>A collider whose object changed scale (a block growing in) gets a shape of the new size.</summary>
    private void RebuildRescaled()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // EnsureSynced will build these anyway, and Attach records the scale then.
            if (c.Shape == null || c.NeedsRebuild) continue;
            Vector3 scale = c.Transform.LossyScale;
            // The scale is compared with the one the shape was built at, so slow growth adds up
            // until it counts. The limit is a distance of 1e-5: going from 1 to 1.001 on one axis
            // gives 1e-6 and passes, while 1 to 1.000001 gives about 1e-12 and does not.
            if (Vector3.DistanceSquared(scale, c.BuiltScale) > 1e-10f)
            {
                if (!c.HasOwnMovingBody && c.TryResize(Abs(scale)))
                {
                    c.BuiltScale = scale;
                    // The inertia follows from the shapes, so it is worked out again for the same
                    // mass.
                    if (c.Owner is { Native: { IsValid: true } native } owner) native.SetMassInertia(owner.Mass);
                    continue;
                }
                c.NeedsRebuild = true;
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// Walks up from the collider's own object and passes over bodies that are not registered. Null
    /// means the collider needs a body of its own.
    /// </summary>
    private static RigidBody? ResolveOwner(Collider c)
    {
        if (c.HasOwnMovingBody) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetBehaviour<RigidBody>();
            if (rb is { Registered: true }) return rb;
        }
        return null;
    }

    private void Attach(Collider c, RigidBody? owner)
    {
        Detach(c);
        var ct = c.Transform;
        Vector3 lossy = ct.LossyScale;
        c.BuiltScale = lossy;
        // Sizes take the scale without its sign: a mirrored scale of -2 builds a shape of size 2.
        var shape = c.CreateShape(Abs(lossy), out Quaternion turn);
        RigidBodyShape placed;
        if (c.HasOwnMovingBody)
        {
            // A character mover: an upright kinematic capsule that follows its object.
            var body = TakeBody();
            Vector3 pos = ct.Position + Vector3.Transform(c.Center, ct.Rotation);
            body.Position = pos;
            body.MotionType = MotionType.Kinematic;
            body.Tag = c;
            placed = shape;
            body.AddShape(placed);
            c.OwnBody = body;
            c.OwnBodyPosition = pos;
        }
        else if (owner == null)
        {
            // Static scenery: its own fixed body at the object's pose.
            var body = TakeBody();
            body.Position = ct.Position;
            body.Orientation = ct.Rotation;
            body.MotionType = MotionType.Static;
            body.Friction = 0.5f;
            body.Tag = c;
            // The body already has the object's pose, so the offset is the centre scaled in the
            // object's frame: centre (0, 0.5, 0) at scale (1, 4, 1) gives (0, 2, 0).
            placed = Place(shape, c.Center * lossy, turn);
            body.AddShape(placed);
            c.OwnBody = body;
            c.OwnBodyPosition = ct.Position;
            c.OwnBodyRotation = ct.Rotation;
        }
        else
        {
            var bt = owner.Transform;
            Quaternion toBody = Quaternion.Inverse(bt.Rotation);
            // Native bodies have no scale, so the offset is measured in world units and then
            // turned into the body's frame. With the centre at (12, 1, 0) and the body at (10, 1,
            // 0) turned half round about Y, it is (-2, 0, 0).
            Vector3 offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, toBody);
            Quaternion rotation = Quaternion.Normalize(toBody * ct.Rotation * turn);
            placed = Place(shape, offset, rotation);
            var native = owner.Native!;
            // Preserve leaves mass and inertia alone while the shape is added; the next call sets
            // both from the owner's mass.
            native.AddShape(placed, MassInertiaUpdateMode.Preserve);
            native.SetMassInertia(owner.Mass);
            owner.Colliders.Add(c);
        }
        c.Shape = placed;
        c.Owner = owner;
        c.NeedsRebuild = false;
        // Keyed by the placed shape, which may be a wrapper with an id of its own, because that is
        // the shape the queries get back.
        _shapeOwners[placed.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape == null) return;
        _shapeOwners.Remove(shape.ShapeId);
        if (c.OwnBody != null)
        {
            // RetireBody takes the shape off too, so it is not removed separately here.
            RetireBody(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Owner is { Native: { IsValid: true } native } owner && shape.RigidBody == native)
        {
            native.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            native.SetMassInertia(owner.Mass);
            owner.Colliders.Remove(c);
        }
        c.Shape = null;
        c.Owner = null;
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        // W is the cosine of half the angle, so turns under about 0.16 degrees count as none. The
        // absolute value is needed because q and -q are the same rotation.
        bool turned = MathF.Abs(rotation.W) < 1f - 1e-6f;
        if (!turned && offset.LengthSquared() < 1e-12f) return shape;
        JMatrix linear = turned ? JMatrix.CreateFromQuaternion(rotation) : JMatrix.Identity;
        JVector translation = offset;
        return new TransformedShape(shape, translation, linear);
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var native = rb.Native!;
            var t = rb.Transform;
            Vector3 pos = t.Position;
            Quaternion rot = t.Rotation;
            if (rb.IsKinematic)
            {
                Follow(native, pos, rot, dt);
            }
            else
            {
                // An exact comparison works because the synced pose was itself read from the
                // transform. Only the pose is replaced; the body keeps its velocity.
                if (pos != rb.SyncedPosition || rot != rb.SyncedRotation)
                {
                    // Game code moved the transform: the body is placed there.
                    native.Position = pos;
                    native.Orientation = rot;
                }
                // Force becomes a change of velocity, F * dt / m: a force of 30 on mass 2 over
                // 0.02 s adds 0.3.
                if (rb.PendingForce != Vector3.Zero) native.Velocity += (JVector)(rb.PendingForce * (dt / rb.Mass));
                if (rb.PendingTorque != Vector3.Zero)
                {
                    JVector torque = rb.PendingTorque * dt;
                    native.AngularVelocity += JVector.Transform(torque, native.Data.InverseInertiaWorld);
                }
                ClampSpin(rb, native);
            }
            // Cleared for kinematic bodies as well, so a force given to one does not act later if
            // it becomes dynamic.
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
        }
    }

    private static void ClampSpin(RigidBody rb, JRigidBody native)
    {
        Vector3 w = native.AngularVelocity;
        float max = rb.MaxAngularSpeed;
        // Scales the spin and keeps its axis: (0, 10, 0) with a limit of 7 becomes (0, 7, 0). A
        // limit of zero or less means none.
        if (max > 0f && w.LengthSquared() > max * max) native.AngularVelocity = w * (max / w.Length());
    }

    /// <summary>Velocities that carry a kinematic body onto the pose its transform has now within one step.</summary>
    private static void Follow(JRigidBody native, Vector3 pos, Quaternion rot, float dt)
    {
        Vector3 delta = pos - (Vector3)native.Position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || !IsFinite(delta))
        {
            native.Position = pos;
            native.Orientation = rot;
            // The body is already at its goal, so any velocity left over would carry it past in
            // this step.
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            return;
        }
        native.Velocity = delta / dt;
        Quaternion turn = rot * Quaternion.Inverse(native.Orientation);
        // Of the two signs for one rotation, a positive W gives the shorter way: 350 degrees
        // becomes 10 the other way.
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        // The vector part has length sin(half angle), so dividing by it leaves the unit axis. A
        // quarter turn in 0.02 s has sinHalf and W of 0.7071, an angle of 1.5708 and a spin of
        // 78.54 radians per second. Near zero the sine equals its angle, and the short form avoids
        // dividing by zero.
        Vector3 spin = sinHalf < 1e-6f
            ? axis * (2f / dt)
            : axis * (2f * MathF.Atan2(sinHalf, turn.W) / (sinHalf * dt));
        native.AngularVelocity = spin;
    }

    /// <summary>Character movers follow their transforms; static scenery that was moved is placed anew.</summary>
    private void MoveOwnBodies(float dt)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = c.OwnBody;
            if (body == null) continue;
            var t = c.Transform;
            if (c.HasOwnMovingBody)
            {
                Vector3 pos = t.Position + Vector3.Transform(c.Center, t.Rotation);
                // The identity target keeps the capsule upright however the object turns; the
                // object's rotation only swings its centre.
                Follow(body, pos, Quaternion.Identity, dt);
            }
            else if (t.Position != c.OwnBodyPosition || t.Rotation != c.OwnBodyRotation)
            {
                c.OwnBodyPosition = t.Position;
                c.OwnBodyRotation = t.Rotation;
                body.Position = c.OwnBodyPosition;
                body.Orientation = c.OwnBodyRotation;
            }
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var native = rb.Native!;
            var t = rb.Transform;
            if (!rb.IsKinematic)
            {
                // The step can add spin through contacts and joints, so the limit is applied again
                // here.
                ClampSpin(rb, native);
                t.SetPositionAndRotation(native.Position, native.Orientation);
            }
            // Read back from the transform rather than the native body, so that any rounding in
            // the transform is not taken for a move by game code in the next PrepareBodies.
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }
}
