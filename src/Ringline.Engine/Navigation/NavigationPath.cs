using System.Numerics;

namespace Ringline.Engine.Navigation;

/// <summary>
/// The corners of a planned walk over the navigation mesh, in order, the last one being the destination.
/// The start point is not a corner. Reused from plan to plan, so planning allocates nothing once it has grown.
/// </summary>
public sealed class NavigationPath
{
    private Vector3[] _corners = new Vector3[8];

    /// <summary>The point the plan started from (already on the mesh).</summary>
    public Vector3 Start { get; internal set; }

    public int Count { get; private set; }

    public Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), $"corner {index} of a path with {Count}");
            return _corners[index];
        }
    }

    /// <summary>The destination, or the start when the path is empty.</summary>
    public Vector3 End => Count == 0 ? Start : _corners[Count - 1];

    /// <summary>Length of the walk from the start through every corner, on the floor plane.</summary>
    public float Length => LengthFrom(Start, 0);

    /// <summary>Length on the floor plane from <paramref name="from"/> to corner <paramref name="corner"/> and on to the end.</summary>
    public float LengthFrom(Vector3 from, int corner)
    {
        if (corner >= Count) return 0f;
        float sum = FlatDistance(from, _corners[corner]);
        for (int i = corner + 1; i < Count; i++) sum += FlatDistance(_corners[i - 1], _corners[i]);
        return sum;
    }

    internal void Clear() => Count = 0;

    internal void Add(Vector3 corner)
    {
        if (Count == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[Count++] = corner;
    }

    internal void Reverse() => Array.Reverse(_corners, 0, Count);

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
