using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body of the collider that was hit, or null for static scenery.</summary>
    public RigidBody? Body => Collider.Owner;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
