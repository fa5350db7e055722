/*
 * Converts a segment between two points into a unit direction and a length limit for the physics
 * world's ray query, then unpacks the hit.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Physics;

/// <summary>Lets particles strike the scene's colliders: each particle's step is a layer-masked ray cast.</summary>
public sealed class ParticlePhysicsCollisions : IParticleCollisionWorld
{
    private readonly PhysicsWorld _physics;

    public ParticlePhysicsCollisions(PhysicsWorld physics) => _physics = physics;

    public bool Raycast(Vector3 from, Vector3 to, int layerMask, out Vector3 point, out Vector3 normal, out SceneObject? hitObject)
    {
        Vector3 delta = to - from;
        float length = delta.Length();
        // Steps of 1e-6 or less count as misses, avoiding division by zero; (0,3,4) gives length
        // 5, direction (0,0.6,0.8).
        if (length > 1e-6f && _physics.Raycast(new Ray(from, delta / length), out var hit, length, layerMask, hitTriggers: false))
        {
            point = hit.Point;
            normal = hit.Normal;
            hitObject = hit.SceneObject;
            return true;
        }
        // Zero is also a valid point, so callers must test the result.
        point = default;
        normal = default;
        hitObject = null;
        return false;
    }
}
