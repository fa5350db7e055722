using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ringline.Engine.Physics;

// Filters: which pairs Jitter may make contacts for, and which candidates a query or a mover's sweep sees.
public sealed partial class PhysicsWorld
{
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

    private sealed class SolidPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => owner.AllowsSolidPair(proxyA, proxyB);
    }
}
