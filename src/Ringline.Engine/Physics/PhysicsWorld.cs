using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ringline.Engine.Core;

namespace Ringline.Engine.Physics;

/// <summary>
/// The scene's physics world (Jitter2 underneath), stepped at a fixed rate by the runtime. Each step: bodies and
/// colliders added or changed since the last step join the world, kinematic bodies take velocities that carry
/// them to their transforms, the world steps on the game thread, dynamic bodies write their poses back, and the
/// contacts that began in this step are handed to <see cref="IContactListener"/>s, ordered by the colliders'
/// registration order. Ray casts and box-overlap queries see the world as the last step left it.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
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
    public int BodyCount => _world.RigidBodies.Count - 1 - _spareBodies.Count; // nor are the world's fixed anchor body and the spare ones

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
}
