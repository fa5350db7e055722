using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Shared;

/// <summary>Small helpers for building scenes out of shapes.</summary>
public static class ScenePieces
{
    /// <summary>A new object with one shape on it, placed relative to its parent.</summary>
    public static MeshRenderer Shape(SceneRuntime rt, string name, SceneObject? parent, PrimitiveShape shape, Vector3 size, Vector3 position, Material material, Quaternion? rotation = null)
    {
        var obj = rt.Create(name, parent);
        obj.Transform.LocalPosition = position;
        if (rotation is Quaternion r) obj.Transform.LocalRotation = r;
        return obj.AddBehaviour(new MeshRenderer { Shape = shape, Size = size, Material = material });
    }

    /// <summary>A capsule from one local point to another (an arm, a leg).</summary>
    public static MeshRenderer Limb(SceneRuntime rt, string name, SceneObject parent, Vector3 from, Vector3 to, float diameter, Material material)
    {
        Vector3 along = to - from;
        float length = along.Length();
        return Shape(rt, name, parent, PrimitiveShape.Capsule, new Vector3(diameter, length + diameter, diameter), (from + to) * 0.5f, material, UpTo(along));
    }

    /// <summary>The rotation that turns the up axis (+y) to point along <paramref name="direction"/>.</summary>
    public static Quaternion UpTo(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 d = Vector3.Normalize(direction);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
