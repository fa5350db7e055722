using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ringline.Engine.Physics;

// Character mover support: the capsule sweeps, ground probes and push-outs a character mover is made of.
public sealed partial class PhysicsWorld
{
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
}
