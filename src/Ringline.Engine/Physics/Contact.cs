using System.Numerics;

namespace Ringline.Engine.Physics;

/// <summary>
/// A contact that has just begun, seen from one of its two colliders: <see cref="Collider"/> is this side,
/// <see cref="Other"/> the one it touched. Points are in world space; <see cref="Normal"/> pushes this side away
/// from the other.
/// </summary>
public readonly struct Contact
{
    private readonly Vector3 _point0;
    private readonly Vector3 _point1;
    private readonly Vector3 _point2;
    private readonly Vector3 _point3;

    internal Contact(Collider collider, Collider other, RigidBody? body, RigidBody? otherBody, Vector3 normal, int pointCount, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        Collider = collider;
        Other = other;
        Body = body;
        OtherBody = otherBody;
        Normal = normal;
        PointCount = pointCount;
        _point0 = p0;
        _point1 = p1;
        _point2 = p2;
        _point3 = p3;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider that was touched.</summary>
    public Collider Other { get; }

    /// <summary>This side's body, or null for static scenery.</summary>
    public RigidBody? Body { get; }

    /// <summary>The other side's body, or null when it is static scenery.</summary>
    public RigidBody? OtherBody { get; }

    /// <summary>True when either collider is a trigger (an overlap, no collision response).</summary>
    public bool IsTrigger => Collider.IsTrigger || Other.IsTrigger;

    /// <summary>Unit vector that pushes this side away from the other.</summary>
    public Vector3 Normal { get; }

    /// <summary>Number of contact points, 1 to 4.</summary>
    public int PointCount { get; }

    /// <summary>The first contact point.</summary>
    public Vector3 Point => _point0;

    public Vector3 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => _point0,
        1 when PointCount > 1 => _point1,
        2 when PointCount > 2 => _point2,
        3 when PointCount > 3 => _point3,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"this contact has {PointCount} points"),
    };
}
