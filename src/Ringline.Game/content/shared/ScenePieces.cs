using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Shared;

/// <summary>Small helpers for building scenes out of shapes.</summary>
public static class ScenePieces
{
    /// <summary>Sets the scene's ambient light and its fog (the fog colour is also what the camera clears to).</summary>
    public static SceneLighting FoggedLight(SceneRuntime rt, Vector3 ambient, Vector3 ambientGround, Vector3 fog, float fogStart, float fogEnd)
    {
        var lighting = rt.Rendering.Lighting;
        lighting.AmbientColor = ambient;
        lighting.AmbientGroundColor = ambientGround;
        lighting.FogEnabled = true;
        lighting.FogColor = fog;
        lighting.FogStart = fogStart;
        lighting.FogEnd = fogEnd;
        return lighting;
    }

    /// <summary>The scene's main camera, standing at <paramref name="position"/> and looking at <paramref name="target"/>.</summary>
    public static SceneObject MainCamera(SceneRuntime rt, Vector3 position, Vector3 target, Camera camera)
    {
        var cameraObject = rt.Create("Main Camera");
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(target);
        cameraObject.AddBehaviour(camera);
        return cameraObject;
    }

    /// <summary>The scene's sun: a directional light shining along <paramref name="direction"/>.</summary>
    public static SceneObject Sun(SceneRuntime rt, Vector3 direction, Vector3 color, float intensity)
    {
        var sun = rt.Create("Directional Light");
        sun.Transform.Rotation = Rotations.LookRotation(direction);
        sun.AddBehaviour(new DirectionalLight { Color = color, Intensity = intensity });
        return sun;
    }

    /// <summary>A new object with one shape on it, placed relative to its parent.</summary>
    public static MeshRenderer Shape(SceneRuntime rt, string name, SceneObject? parent, PrimitiveShape shape, Vector3 size, Vector3 position, Material material, Quaternion? rotation = null)
    {
        var obj = rt.Create(name, parent);
        obj.Transform.LocalPosition = position;
        if (rotation is Quaternion r) obj.Transform.LocalRotation = r;
        return obj.AddBehaviour(new MeshRenderer { Shape = shape, Size = size, Material = material });
    }

    /// <summary>
    /// One more shape on an existing object, placed and turned in its local space: a figure's pieces ride on its
    /// bones this way, without an object each.
    /// </summary>
    public static MeshRenderer ShapeOn(SceneObject obj, PrimitiveShape shape, Vector3 size, Vector3 position, Material material, Quaternion? rotation = null) =>
        obj.AddBehaviour(new MeshRenderer { Shape = shape, Size = size, Center = position, Rotation = rotation ?? Quaternion.Identity, Material = material });

    /// <summary>A capsule on an existing object from one of its local points to another (an arm, a leg).</summary>
    public static MeshRenderer LimbOn(SceneObject obj, Vector3 from, Vector3 to, float diameter, Material material)
    {
        Vector3 along = to - from;
        float length = along.Length();
        return ShapeOn(obj, PrimitiveShape.Capsule, new Vector3(diameter, length + diameter, diameter), (from + to) * 0.5f, material, UpTo(along));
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
