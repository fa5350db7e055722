using System.Numerics;
using Raylib_cs;
using RlMaterial = Ringline.Engine.Rendering.Material;

namespace Ringline.Rendering;

/// <summary>Shapes of one mesh and one look, drawn together in one call; each carries its own colour.</summary>
internal sealed class InstanceBatch
{
    public Mesh Mesh;
    public RlMaterial? Look;

    /// <summary>Drawn with the cheaper shading of flat, nearly matte faces.</summary>
    public bool Flat;

    /// <summary>Some shape of the group reaches into the fog, so the group is drawn with it.</summary>
    public bool Fogged;
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;

    public void Add(in Matrix4x4 packed)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = packed;
    }
}
