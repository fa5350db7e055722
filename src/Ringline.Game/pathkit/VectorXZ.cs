using System.Numerics;

namespace Ringline.Game;

/// <summary>Vector sums on the floor plane, where height does not count.</summary>
public static class VectorXZ
{
    /// <summary>The distance between two points seen from above (x and z only).</summary>
    public static float Distance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The way from one point to another along the floor, with no height.</summary>
    public static Vector3 VectorTo(Vector3 fromVect, Vector3 toVect) => new(toVect.X - fromVect.X, 0f, toVect.Z - fromVect.Z);
}
