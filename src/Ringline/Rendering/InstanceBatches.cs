using System.Numerics;
using Raylib_cs;
using RlMaterial = Ringline.Engine.Rendering.Material;

namespace Ringline.Rendering;

/// <summary>
/// A frame's solid shapes grouped by mesh and look, so that a scene of a few hundred shapes is drawn in a few
/// dozen calls. Looks that differ only in their main colour and highlight share a group: those travel with each
/// shape. Shapes that reach into the fog are grouped apart from those wholly nearer than it.
/// Groups keep the order of their first shape, so shapes added near to far are still drawn roughly near to far.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly List<InstanceBatch> _batches = new();
    private readonly Dictionary<long, int> _byKey = new();
    private readonly List<RlMaterial?> _looks = new();
    private int _count;

    public int Count => _count;

    public InstanceBatch this[int index] => _batches[index];

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            _batches[i].Count = 0;
            _batches[i].Look = null;
        }
        _count = 0;
        _byKey.Clear();
        _looks.Clear();
    }

    /// <summary>Adds a shape at a raylib transform (its last row must be the usual 0, 0, 0, 1).</summary>
    public void Add(Mesh mesh, int meshId, RlMaterial? look, bool flat, bool fogged, in Matrix4x4 transform, Vector3 color, float specular)
    {
        long key = ((long)meshId << 34) | (fogged ? 1L << 33 : 0L) | (flat ? 1L << 32 : 0L) | (uint)LookIndex(look);
        if (!_byKey.TryGetValue(key, out int index))
        {
            index = _count++;
            if (index == _batches.Count) _batches.Add(new InstanceBatch());
            var fresh = _batches[index];
            fresh.Mesh = mesh;
            fresh.Look = look;
            fresh.Flat = flat;
            fresh.Fogged = fogged;
            _byKey[key] = index;
        }
        _batches[index].Add(Pack(transform, color, specular));
    }

    /// <summary>
    /// A placement's last row (as raylib reads the matrix) is always 0, 0, 0, 1, so it carries the colour and
    /// the highlight's strength; the instanced shader reads them back and restores the row.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 transform, Vector3 color, float specular)
    {
        var packed = transform;
        packed.M41 = color.X;
        packed.M42 = color.Y;
        packed.M43 = color.Z;
        packed.M44 = specular;
        return packed;
    }

    /// <summary>The index of the first look seen this frame that shades like <paramref name="look"/> apart from its colour and highlight.</summary>
    private int LookIndex(RlMaterial? look)
    {
        for (int i = 0; i < _looks.Count; i++)
            if (SameShading(_looks[i], look)) return i;
        _looks.Add(look);
        return _looks.Count - 1;
    }

    private static bool SameShading(RlMaterial? a, RlMaterial? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.Unlit == b.Unlit && a.RimColor == b.RimColor && a.EmissionColor == b.EmissionColor;
    }
}
