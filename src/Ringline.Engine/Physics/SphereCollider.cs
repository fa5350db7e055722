using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ringline.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        return new SphereShape(Extent(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
    }

    internal override bool TryResize(Vector3 scale)
    {
        if (Shape is not SphereShape sphere) return false;
        sphere.Radius = Extent(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        return true;
    }
}
