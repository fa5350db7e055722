using System.Numerics;
using Ringline.Engine.Rendering;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Rendering;

/// <summary>
/// Puts the shapes of the scene's shape sets into the frame's instanced groups, each shape culled and tessellated
/// exactly as a mesh renderer of the same shape, size and placement would be, so a set looks the same as the
/// objects it stands for.
/// </summary>
internal static class ShapeSetBatching
{
    /// <summary>Adds every visible shape of every set the camera draws; returns how many went in.</summary>
    public static int Add(RenderWorld world, EngineCamera camera, in ViewFrustum frustum, Vector3 eye, float pixelsPerUnit, float errorPixels,
        float fogStart, PrimitiveMeshes meshes, InstanceBatches batches)
    {
        int added = 0;
        var sets = world.ShapeSets;
        for (int s = 0; s < sets.Count; s++)
        {
            var renderer = sets[s];
            if (!renderer.IsDrawnBy(camera)) continue;
            var set = renderer.Set!;
            for (int i = 0; i < set.Count; i++)
            {
                ref readonly var shape = ref set[i];
                // A figure's pieces ride on its bones; scenery on the renderer's object.
                var place = renderer.PlaceOf(i);
                Matrix4x4 owner = place.WorldMatrix;
                Vector3 scale = place.LossyScale;
                float radiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                Matrix4x4 placement = shape.Placement * owner;
                Vector3 centre = placement.Translation;
                float radius = shape.BoundingRadius * radiusScale;
                if (!frustum.MayContain(centre, radius)) continue;
                int level = PrimitiveMeshes.LevelForShape(shape.Shape, shape.Size * scale, Vector3.Distance(centre, eye) - radius, pixelsPerUnit, errorPixels);
                var mesh = meshes.For(shape.Shape, shape.Size, level, out int meshId, out Matrix4x4 meshToShape);
                var material = renderer.MaterialOf(i);
                Vector4 color = material.Color;
                bool flat = shape.Shape is PrimitiveShape.Box or PrimitiveShape.Plane && material.Specular <= RaylibRenderer.FlatShadingMaxSpecular;
                bool fogged = RaylibRenderer.ReachesBeyond(Matrix4x4.CreateScale(shape.Size) * placement, centre, radius, eye, fogStart);
                batches.Add(mesh, meshId, material, flat, fogged, WorldMirror.Transform(meshToShape * placement), new Vector3(color.X, color.Y, color.Z), material.Specular);
                added++;
            }
        }
        return added;
    }
}
