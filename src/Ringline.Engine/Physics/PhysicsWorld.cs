using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ringline.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringline.Engine.Physics;

/// <summary>
/// The scene's physics world (Jitter2 underneath), stepped at a fixed rate by the runtime. Each step: bodies and
/// colliders added or changed since the last step join the world, kinematic bodies take velocities that carry
/// them to their transforms, the world steps on the game thread, dynamic bodies write their poses back, and the
/// contacts that began in this step are handed to <see cref="IContactListener"/>s, ordered by the colliders'
/// registration order. Ray casts and box-overlap queries see the world as the last step left it.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body that must travel farther than this in one step is placed, not swept.</summary>
    private const float TeleportDistance = 2f;

    /// <summary>Up to this many colliders, trigger overlaps are found by a plain pass instead of a tree query.</summary>
    private const int ScanLimit = 96;

    private readonly SceneRuntime _runtime;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<TargetRotationJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly HashSet<long> _ignoredColliderPairs = new();
    private readonly Dictionary<long, int> _joinedBodyPairs = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingNext = new();
    private readonly List<PendingContact> _newContacts = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Collider> _overlapScratch = new();

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.RayCastFilterPre _moverRayPre;
    private int _queryMask;
    private bool _queryTriggers;
    private CharacterController? _sweeper;
    private Vector3 _sweepDirection;
    private float _sweepSkin;

    private int _nextColliderId;
    private int _nextBodyId;
    private bool _dirty;
    private bool _bodyOrderDirty;
    private bool _delivering;

    internal PhysicsWorld(SceneRuntime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            AllowDeactivation = false,
            // Contacts and constraints solved in creation order, not in the order the world happens to hold
            // them, so a seeded run with the same input repeats exactly.
            SolveMode = Jitter2.SolveMode.Deterministic,
            BroadPhaseFilter = new SolidPairFilter(this),
        };
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = AcceptRayCandidate;
        _rayPost = static result => result.Normal.LengthSquared() > 0f;
        _sweepPre = AcceptSweepCandidate;
        _sweepPost = AcceptSweepHit;
        _moverRayPre = AcceptSweepCandidate;
    }

    internal SceneRuntime Runtime => _runtime;

    /// <summary>The Jitter world underneath (benchmarks and diagnostics).</summary>
    internal World Native => _world;

    /// <summary>Acceleration of every body that uses gravity, units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Sub-steps per fixed step; more make stacked joints (ragdolls) stiffer at a proportional cost.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>
    /// Whether resting bodies may fall asleep. Off by default: a sleeping body makes no new contacts with static
    /// scenery, and a resting block must still notice the fighter who walks into it.
    /// </summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Number of bodies in the world: rigid bodies, static scenery and character movers.</summary>
    public int BodyCount => _world.RigidBodies.Count - 1; // the world's fixed anchor body is not one of ours

    // ----- layers -----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide and report contacts.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        else
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return ((_layerCollides[a] >> b) & 1u) != 0;
    }

    /// <summary>Stops (or restores) collisions and contacts between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.Id == 0) a.Id = ++_nextColliderId;
        if (b.Id == 0) b.Id = ++_nextColliderId;
        long key = PairKey(a.Id, b.Id);
        if (ignore) _ignoredColliderPairs.Add(key);
        else _ignoredColliderPairs.Remove(key);
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    // ----- queries -----

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/> (unlimited by default). Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        Vector3 dir = ray.Direction;
        float length = dir.Length();
        if (!(maxDistance > 0f) || !(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(ray.Origin)) return false;
        dir /= length;
        EnsureSynced();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        JVector origin = ray.Origin;
        JVector direction = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(ray.Origin + dir * lambda, normal, lambda, collider);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers of <paramref name="layerMask"/>
    /// that overlap the box, in registration order, and returns their number.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results, bool hitTriggers = true)
    {
        results.Clear();
        if (!IsFinite(center) || !IsFinite(halfExtents)) return 0;
        EnsureSynced();
        rotation = SafeRotation(rotation);
        var half = new Vector3(Collider.Extent(halfExtents.X), Collider.Extent(halfExtents.Y), Collider.Extent(halfExtents.Z));
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var reach = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var bounds = new JBoundingBox(center - reach, center + reach);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in bounds);
        var box = SupportPrimitives.CreateBox(half);
        JQuaternion boxRotation = rotation;
        JVector boxCenter = center;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c)) continue;
            if (!IsLive(c) || ((layerMask >> c.Layer) & 1) == 0 || (!hitTriggers && c.IsTrigger)) continue;
            var body = shape.RigidBody;
            JQuaternion bodyRotation = body.Orientation;
            JVector bodyPosition = body.Position;
            if (NarrowPhase.Overlap(box, shape, boxRotation, bodyRotation, boxCenter, bodyPosition)) results.Add(c);
        }
        _candidates.Clear();
        if (results.Count > 1) results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    /// <summary>Like the list form, into an array: returns how many of its slots were filled (at most its length).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = -1, bool hitTriggers = true)
    {
        OverlapBox(center, halfExtents, rotation, layerMask, _overlapScratch, hitTriggers);
        int n = Math.Min(_overlapScratch.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return n;
    }

    /// <summary>
    /// Whether two colliders' shapes overlap where the last step left their bodies (touching counts); false for a
    /// collider not in the world.
    /// </summary>
    public bool Overlaps(Collider a, Collider b)
    {
        EnsureSynced();
        var sa = a.Shape;
        var sb = b.Shape;
        if (sa == null || sb == null || !IsLive(a) || !IsLive(b)) return false;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        JQuaternion ra = ba.Orientation, rb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(sa, sb, ra, rb, pa, pb);
    }

    // ----- the step -----

    /// <summary>One fixed step: kinematic bodies take their transforms, the world steps, dynamic bodies write back, contacts are delivered.</summary>
    internal void Step(float seconds)
    {
        if (!(seconds > 0f)) return;
        DropDestroyed();
        RebuildRescaled();
        EnsureSynced();
        PrepareBodies(seconds);
        MoveOwnBodies(seconds);
        DriveJoints();
        _world.Step(seconds, false);
        WriteBack();
        GatherContacts();
        DeliverContacts();
    }

    internal void RemoveDestroyed() => DropDestroyed();

    internal void OnSceneUnloaded()
    {
        DropDestroyed();
        _touching.Clear();
        _touchingNext.Clear();
        _newContacts.Clear();
        _ignoredColliderPairs.Clear();
    }

    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }

    // ----- registration (from the behaviours) -----

    internal void AddBody(RigidBody rb)
    {
        if (rb.Registered) return;
        if (rb.Id == 0) rb.Id = ++_nextBodyId;
        var t = rb.Transform;
        var native = _world.CreateRigidBody();
        native.Position = t.Position;
        native.Orientation = t.Rotation;
        native.MotionType = rb.Motion;
        native.AffectedByGravity = rb.UseGravity;
        native.Friction = rb.Friction;
        native.Restitution = rb.Restitution;
        native.EnableCcd = rb.ContinuousCollision;
        native.Tag = rb;
        native.SetMassInertia(rb.Mass);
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
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null) _shapeOwners.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Owner = null;
        }
        rb.Colliders.Clear();
        var native = rb.Native;
        rb.Native = null;
        if (native != null && native.IsValid) _world.Remove(native); // its joints' constraints go with it
        _bodies.Remove(rb);
        _dirty = true;
    }

    internal void OnMotionChanged(RigidBody rb)
    {
        var native = rb.Native;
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
        ReleaseJoint(j);
        _joints.Remove(j);
    }

    // ----- keeping the Jitter world in line with the scene -----

    /// <summary>Brings colliders, bodies and joints that changed since the last step into the world.</summary>
    internal void EnsureSynced()
    {
        if (!_dirty) return;
        _dirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = ResolveOwner(c);
            if (c.NeedsRebuild || c.Shape == null || owner != c.Owner) Attach(c, owner);
        }
        for (int i = 0; i < _joints.Count; i++) EnsureJoint(_joints[i]);
        if (_bodyOrderDirty)
        {
            _bodyOrderDirty = false;
            // Parents write back before their children, so a child's world pose is not moved after it is set.
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
        }
    }

    private void DropDestroyed()
    {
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
            if (c.Shape == null || c.NeedsRebuild) continue;
            Vector3 scale = c.Transform.LossyScale;
            if (Vector3.DistanceSquared(scale, c.BuiltScale) > 1e-10f)
            {
                c.NeedsRebuild = true;
                _dirty = true;
            }
        }
    }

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
        var shape = c.CreateShape(Abs(lossy), out Quaternion turn);
        RigidBodyShape placed;
        if (c.HasOwnMovingBody)
        {
            // A character mover: an upright kinematic capsule that follows its object.
            var body = _world.CreateRigidBody();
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
            var body = _world.CreateRigidBody();
            body.Position = ct.Position;
            body.Orientation = ct.Rotation;
            body.MotionType = MotionType.Static;
            body.Friction = 0.5f;
            body.Tag = c;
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
            Vector3 offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, toBody);
            Quaternion rotation = Quaternion.Normalize(toBody * ct.Rotation * turn);
            placed = Place(shape, offset, rotation);
            var native = owner.Native!;
            native.AddShape(placed, MassInertiaUpdateMode.Preserve);
            native.SetMassInertia(owner.Mass);
            owner.Colliders.Add(c);
        }
        c.Shape = placed;
        c.Owner = owner;
        c.NeedsRebuild = false;
        _shapeOwners[placed.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape == null) return;
        _shapeOwners.Remove(shape.ShapeId);
        if (c.OwnBody != null)
        {
            if (c.OwnBody.IsValid) _world.Remove(c.OwnBody);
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
                if (pos != rb.SyncedPosition || rot != rb.SyncedRotation)
                {
                    // Game code moved the transform: the body is placed there.
                    native.Position = pos;
                    native.Orientation = rot;
                }
                if (rb.PendingForce != Vector3.Zero) native.Velocity += (JVector)(rb.PendingForce * (dt / rb.Mass));
                if (rb.PendingTorque != Vector3.Zero)
                {
                    JVector torque = rb.PendingTorque * dt;
                    native.AngularVelocity += JVector.Transform(torque, native.Data.InverseInertiaWorld);
                }
                ClampSpin(rb, native);
            }
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
        }
    }

    private static void ClampSpin(RigidBody rb, JRigidBody native)
    {
        Vector3 w = native.AngularVelocity;
        float max = rb.MaxAngularSpeed;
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
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            return;
        }
        native.Velocity = delta / dt;
        Quaternion turn = rot * Quaternion.Inverse(native.Orientation);
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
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
                ClampSpin(rb, native);
                t.SetPositionAndRotation(native.Position, native.Orientation);
            }
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }

    // ----- joints -----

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

    // ----- contacts -----

    private void GatherContacts()
    {
        // _touching holds the pairs of the previous step; _touchingNext is filled afresh and then takes its place.
        _touchingNext.Clear();
        _newContacts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var native = _bodies[i].Native!;
            if (native.MotionType != MotionType.Dynamic) continue; // every solid contact has a dynamic side
            foreach (var arbiter in native.Contacts) GatherSolid(arbiter);
        }
        GatherTriggers();
        (_touching, _touchingNext) = (_touchingNext, _touching);
        if (_newContacts.Count > 1) _newContacts.Sort(static (a, b) => a.Key.CompareTo(b.Key));
    }

    private void GatherSolid(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        uint used = data.UsageMask & ContactData.MaskContactAll;
        if (used == 0) return;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        if (!IsLive(a) || !IsLive(b)) return;
        long key = PairKey(a.Id, b.Id);
        if (!_touchingNext.Add(key) || _touching.Contains(key)) return;

        // The arbiter's normal pushes its second body (the one of shape Key2, collider b).
        Vector3 p1 = arbiter.Body1.Position;
        Vector3 p2 = arbiter.Body2.Position;
        var pending = new PendingContact { Key = key };
        Vector3 normalOnB = Vector3.Zero;
        for (int slot = 0; slot < 4; slot++)
        {
            if ((used & (1u << slot)) == 0) continue;
            ref var c = ref ContactSlot(ref data, slot);
            if (pending.Count == 0) normalOnB = c.Normal;
            Vector3 point = 0.5f * (p1 + (Vector3)c.RelativePosition1 + p2 + (Vector3)c.RelativePosition2);
            pending.AddPoint(point);
        }
        SetSides(ref pending, a, b, -normalOnB);
        _newContacts.Add(pending);
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Triggers take no part in Jitter's contacts; their overlaps are tested here, after the step.</summary>
    private void GatherTriggers()
    {
        // In a scene this small a plain pass over the colliders is cheaper than asking the tree.
        bool scan = _colliders.Count <= ScanLimit;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Shape == null || !IsLive(trigger)) continue;
            var bounds = trigger.Shape.WorldBoundingBox;
            if (scan)
            {
                for (int k = 0; k < _colliders.Count; k++)
                    if (k != i) TestTriggerPair(trigger, in bounds, _colliders[k]);
            }
            else
            {
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, in bounds);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is RigidBodyShape shape && shape != trigger.Shape && _shapeOwners.TryGetValue(shape.ShapeId, out var other))
                        TestTriggerPair(trigger, in bounds, other);
                }
                _candidates.Clear();
            }
        }
    }

    private void TestTriggerPair(Collider trigger, in JBoundingBox bounds, Collider other)
    {
        var shape = other.Shape;
        if (shape == null || !IsLive(other)) return;
        if (other.IsTrigger && other.Id < trigger.Id) return; // that pair is tested from the other trigger
        var otherBounds = shape.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in bounds, in otherBounds)) return;
        if (!MayOverlap(trigger, other)) return;
        long key = PairKey(trigger.Id, other.Id);
        if (_touchingNext.Contains(key)) return;
        if (!HasListener(trigger) && !HasListener(other)) return;
        var triggerShape = trigger.Shape!;
        var triggerBody = triggerShape.RigidBody;
        var otherBody = shape.RigidBody;
        JQuaternion ra = triggerBody.Orientation, rb = otherBody.Orientation;
        JVector pa = triggerBody.Position, pb = otherBody.Position;
        if (!NarrowPhase.Overlap(triggerShape, shape, ra, rb, pa, pb)) return;
        _touchingNext.Add(key);
        if (_touching.Contains(key)) return;
        // Only a new pair needs its point and normal; the estimate without refinement is plenty for that.
        NarrowPhase.MprEpa(triggerShape, shape, ra, rb, pa, pb, out var onTrigger, out var onOther, out var normal, out _, float.MaxValue);
        var pending = new PendingContact { Key = key };
        pending.AddPoint(0.5f * ((Vector3)onTrigger + (Vector3)onOther));
        // The normal points from the trigger toward the other collider.
        SetSides(ref pending, trigger, other, -(Vector3)normal);
        _newContacts.Add(pending);
    }

    private bool MayOverlap(Collider trigger, Collider other)
    {
        var a = trigger.NativeBody!;
        var b = other.NativeBody!;
        if (a.MotionType == MotionType.Static && b.MotionType == MotionType.Static) return false;
        if (trigger.Owner != null && trigger.Owner == other.Owner) return false;
        if (!LayersCollideUnchecked(trigger.Layer, other.Layer)) return false;
        return !IsIgnoredPair(trigger, other);
    }

    /// <summary>Orders the pair by registration and stores the normal as seen from the first of the two.</summary>
    private static void SetSides(ref PendingContact pending, Collider a, Collider b, Vector3 normalOnA)
    {
        float len = normalOnA.Length();
        normalOnA = len > 1e-12f ? normalOnA / len : Vector3.UnitY;
        if (a.Id <= b.Id)
        {
            pending.First = a;
            pending.Second = b;
            pending.NormalOnFirst = normalOnA;
        }
        else
        {
            pending.First = b;
            pending.Second = a;
            pending.NormalOnFirst = -normalOnA;
        }
        pending.FirstBody = pending.First.Owner;
        pending.SecondBody = pending.Second.Owner;
    }

    private void DeliverContacts()
    {
        if (_newContacts.Count == 0 || _delivering) return;
        _delivering = true;
        try
        {
            // Listeners may destroy or hide objects; every contact of this step is still told, as it happened.
            for (int i = 0; i < _newContacts.Count; i++)
            {
                var p = _newContacts[i];
                var onFirst = new Contact(p.First, p.Second, p.FirstBody, p.SecondBody, p.NormalOnFirst, p.Count, p.P0, p.P1, p.P2, p.P3);
                Notify(p.First, p.FirstBody, in onFirst);
                var onSecond = new Contact(p.Second, p.First, p.SecondBody, p.FirstBody, -p.NormalOnFirst, p.Count, p.P0, p.P1, p.P2, p.P3);
                Notify(p.Second, p.SecondBody, in onSecond);
            }
        }
        finally
        {
            _newContacts.Clear();
            _delivering = false;
        }
    }

    private void Notify(Collider self, RigidBody? body, in Contact contact)
    {
        var obj = self.SceneObject;
        NotifyListeners(obj, in contact);
        if (body != null && !ReferenceEquals(body.SceneObject, obj)) NotifyListeners(body.SceneObject, in contact);
    }

    private void NotifyListeners(SceneObject obj, in Contact contact)
    {
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is not IContactListener listener || !b.Enabled) continue;
            try
            {
                listener.OnContactBegin(in contact);
            }
            catch (Exception e)
            {
                _runtime.ReportException(b, nameof(IContactListener.OnContactBegin), e);
            }
        }
    }

    private static bool HasListener(Collider c)
    {
        if (HasListener(c.SceneObject)) return true;
        var owner = c.Owner;
        return owner != null && !ReferenceEquals(owner.SceneObject, c.SceneObject) && HasListener(owner.SceneObject);
    }

    private static bool HasListener(SceneObject obj)
    {
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is IContactListener && behaviours[i].Enabled) return true;
        return false;
    }

    // ----- filters -----

    /// <summary>Whether Jitter should make contacts for two shapes: solid, colliding layers, at least one dynamic.</summary>
    internal bool AllowsSolidPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        if (!_shapeOwners.TryGetValue(sa.ShapeId, out var a) || !_shapeOwners.TryGetValue(sb.ShapeId, out var b)) return false;
        if (a.IsTrigger || b.IsTrigger) return false;
        if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
        if (!LayersCollideUnchecked(a.Layer, b.Layer)) return false;
        return !IsIgnoredPair(a, b);
    }

    private bool IsIgnoredPair(Collider a, Collider b)
    {
        if (_ignoredColliderPairs.Count > 0 && _ignoredColliderPairs.Contains(PairKey(a.Id, b.Id))) return true;
        if (_joinedBodyPairs.Count > 0 && a.Owner != null && b.Owner != null && _joinedBodyPairs.ContainsKey(PairKey(a.Owner.Id, b.Owner.Id))) return true;
        return false;
    }

    private bool LayersCollideUnchecked(int a, int b) => ((_layerCollides[a] >> b) & 1u) != 0;

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c) || !IsLive(c)) return false;
        return ((_queryMask >> c.Layer) & 1) != 0 && (_queryTriggers || !c.IsTrigger);
    }

    private bool AcceptSweepCandidate(IDynamicTreeProxy proxy)
    {
        var mover = _sweeper;
        if (mover == null || proxy is not RigidBodyShape shape || shape == mover.Shape) return false;
        if (!_shapeOwners.TryGetValue(shape.ShapeId, out var c) || !IsLive(c) || c.IsTrigger) return false;
        if (!LayersCollideUnchecked(mover.Layer, c.Layer) || IsIgnoredPair(mover, c)) return false;
        // The mover's own child colliders (touch targets, say) do not block it.
        return !c.Transform.IsChildOf(mover.Transform);
    }

    /// <summary>A surface the mover already touches and is moving away from does not stop it.</summary>
    private bool AcceptSweepHit(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > _sweepSkin) return true;
        Vector3 intoHit = result.Normal;
        return !(intoHit.LengthSquared() > 1e-12f && Vector3.Dot(intoHit, _sweepDirection) < 0f);
    }

    // ----- character mover support -----

    /// <summary>
    /// Sweeps the mover's upright capsule from <paramref name="from"/> along unit <paramref name="dir"/>. On a hit,
    /// <paramref name="distance"/> is how far it may go and still keep <paramref name="skin"/> clear, and
    /// <paramref name="normal"/> is the surface normal facing the mover.
    /// </summary>
    internal bool SweepCapsule(CharacterController mover, float radius, float halfLength, Vector3 from, Vector3 dir, float maxDistance, float skin, out float distance, out Vector3 normal) =>
        SweepCapsule(mover, radius, halfLength, from, dir, maxDistance, skin, out distance, out normal, out _);

    /// <summary>As above, with the point where the capsule touched what it hit.</summary>
    internal bool SweepCapsule(CharacterController mover, float radius, float halfLength, Vector3 from, Vector3 dir, float maxDistance, float skin, out float distance, out Vector3 normal, out Vector3 point)
    {
        _sweeper = mover;
        JQuaternion upright = JQuaternion.Identity;
        JVector position = from;
        JVector direction = dir;
        _sweepDirection = dir;
        _sweepSkin = skin;
        bool hit = _world.DynamicTree.SweepCastCapsule(radius, halfLength, upright, position, direction, maxDistance + skin,
            _sweepPre, _sweepPost, out _, out _, out var onHit, out var n, out float lambda);
        _sweeper = null;
        point = onHit;
        if (!hit)
        {
            distance = maxDistance;
            normal = Vector3.Zero;
            return false;
        }
        Vector3 nv = n; // points from the mover into what it hit
        if (nv.LengthSquared() < 1e-12f)
        {
            // Started inside: treat it as a head-on wall.
            normal = -dir;
            distance = 0f;
            return true;
        }
        normal = -Vector3.Normalize(nv);
        // Stop so that the gap measured along the normal (not along the motion) is the skin width.
        float facing = MathF.Max(-Vector3.Dot(dir, normal), 0.1f);
        distance = Math.Clamp(lambda - skin / facing, 0f, maxDistance);
        return true;
    }

    /// <summary>
    /// The normal of the surface straight below <paramref name="from"/> within <paramref name="reach"/>, seen by the
    /// mover (its own shape, triggers and layers it does not collide with are skipped).
    /// </summary>
    internal bool SurfaceBelow(CharacterController mover, Vector3 from, float reach, out Vector3 normal)
    {
        _sweeper = mover;
        JVector origin = from;
        JVector down = -JVector.UnitY;
        bool hit = _world.DynamicTree.RayCast(origin, down, reach, _moverRayPre, _rayPost, out _, out var n, out _);
        _sweeper = null;
        normal = n;
        return hit;
    }

    /// <summary>How far to push the mover's capsule at <paramref name="at"/> out of the deepest solid it overlaps.</summary>
    internal bool CapsulePenetration(CharacterController mover, float radius, float halfLength, Vector3 at, out Vector3 push)
    {
        push = Vector3.Zero;
        var reach = new Vector3(radius, halfLength + radius, radius);
        var bounds = new JBoundingBox(at - reach, at + reach);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in bounds);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        JQuaternion upright = JQuaternion.Identity;
        JVector position = at;
        float deepest = 1e-4f;
        _sweeper = mover;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!AcceptSweepCandidate(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            JQuaternion rotation = body.Orientation;
            JVector bodyPosition = body.Position;
            if (!NarrowPhase.MprEpa(capsule, shape, upright, rotation, position, bodyPosition, out _, out _, out var normal, out float depth, 0.05f)) continue;
            if (depth <= deepest) continue;
            deepest = depth;
            push = -(Vector3)normal * (depth + 1e-3f); // the normal points from the capsule into the other shape
        }
        _sweeper = null;
        _candidates.Clear();
        return push != Vector3.Zero;
    }

    // ----- helpers -----

    private static bool IsLive(Collider c) => c.Registered && c.Shape != null && !c.IsDestroyed;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static Quaternion SafeRotation(Quaternion q)
    {
        float len = q.Length();
        return len > 1e-6f && float.IsFinite(len) ? Quaternion.Multiply(q, 1f / len) : Quaternion.Identity;
    }

    private sealed class SolidPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => owner.AllowsSolidPair(proxyA, proxyB);
    }

    /// <summary>A contact found in this step for a pair that was not touching in the previous one.</summary>
    private struct PendingContact
    {
        public long Key;
        public Collider First;
        public Collider Second;
        public RigidBody? FirstBody;
        public RigidBody? SecondBody;
        public Vector3 NormalOnFirst;
        public int Count;
        public Vector3 P0, P1, P2, P3;

        public void AddPoint(Vector3 p)
        {
            switch (Count)
            {
                case 0: P0 = p; break;
                case 1: P1 = p; break;
                case 2: P2 = p; break;
                case 3: P3 = p; break;
                default: return;
            }
            Count++;
        }
    }
}
