using System.Numerics;

namespace Ringline.Engine.Navigation;

/// <summary>
/// The walkable floor of a scene: one level rectangle on the x-z plane (the ring floor inside the ropes)
/// minus rectangular blocked areas carved into it (the corner posts). Every query takes the walker's radius:
/// the floor edge is pulled in and each blocked area is grown by that radius, so a walker's centre that stays
/// on the walkable area keeps its body off the ropes and out of the posts.
/// Paths are the shortest walks around the grown blocked areas (a visibility graph over their corners).
/// Queries reuse internal buffers: they allocate nothing, and like the rest of the scene they belong to the game thread.
/// </summary>
public sealed class NavigationMesh
{
    // How far outside a grown blocked area its corner waypoints sit, so walks along an edge count as clear.
    private const float CornerMargin = 0.02f;
    // How far outside a grown blocked area a point pushed out of it lands.
    private const float Skin = 1e-4f;
    // A segment must run this far inside a blocked area before it counts as blocked (grazing a corner does not).
    private const float MinimumOverlap = 1e-4f;

    private readonly float _minX, _maxX, _minZ, _maxZ;
    private Area[] _blocked = new Area[4];
    private int _blockedCount;

    private Vector2[] _nodes = Array.Empty<Vector2>();
    private float[] _cost = Array.Empty<float>();
    private int[] _previous = Array.Empty<int>();
    private bool[] _settled = Array.Empty<bool>();

    /// <summary>A walkable rectangle of <paramref name="width"/> along x and <paramref name="depth"/> along z,
    /// centred on <paramref name="center"/>, at the height <c>center.Y</c>.</summary>
    public NavigationMesh(Vector3 center, float width, float depth)
    {
        if (!IsFinite(center)) throw new ArgumentException($"the floor centre {center} is not a finite point", nameof(center));
        RequireSize(width, nameof(width));
        RequireSize(depth, nameof(depth));
        Height = center.Y;
        _minX = center.X - width * 0.5f;
        _maxX = center.X + width * 0.5f;
        _minZ = center.Z - depth * 0.5f;
        _maxZ = center.Z + depth * 0.5f;
        EnsureBuffers();
    }

    /// <summary>
    /// A square ring floor of <paramref name="size"/> with a square post of <paramref name="postSize"/>
    /// centred on each of its four corners.
    /// </summary>
    public static NavigationMesh RingFloor(Vector3 center, float size, float postSize)
    {
        var mesh = new NavigationMesh(center, size, size);
        float h = size * 0.5f;
        mesh.AddBlockedArea(center + new Vector3(-h, 0, -h), postSize, postSize);
        mesh.AddBlockedArea(center + new Vector3(h, 0, -h), postSize, postSize);
        mesh.AddBlockedArea(center + new Vector3(-h, 0, h), postSize, postSize);
        mesh.AddBlockedArea(center + new Vector3(h, 0, h), postSize, postSize);
        return mesh;
    }

    /// <summary>The floor height; points handed back by the mesh lie at it.</summary>
    public float Height { get; }

    /// <summary>The floor rectangle's corners on the x-z plane (x, z).</summary>
    public Vector2 Min => new(_minX, _minZ);
    public Vector2 Max => new(_maxX, _maxZ);

    public int BlockedAreaCount => _blockedCount;

    /// <summary>Carves a rectangle of <paramref name="width"/> along x and <paramref name="depth"/> along z out of the floor.</summary>
    public void AddBlockedArea(Vector3 center, float width, float depth)
    {
        if (!IsFinite(center)) throw new ArgumentException($"the blocked area centre {center} is not a finite point", nameof(center));
        RequireSize(width, nameof(width));
        RequireSize(depth, nameof(depth));
        if (_blockedCount == _blocked.Length) Array.Resize(ref _blocked, _blocked.Length * 2);
        _blocked[_blockedCount++] = new Area(center.X - width * 0.5f, center.X + width * 0.5f, center.Z - depth * 0.5f, center.Z + depth * 0.5f);
        EnsureBuffers();
    }

    /// <summary>Whether a walker of <paramref name="radius"/> may stand with its centre at <paramref name="point"/> (height ignored).</summary>
    public bool Contains(Vector3 point, float radius = 0f)
    {
        if (!IsFinite(point)) return false;
        Area floor = Floor(radius);
        if (point.X < floor.MinX - Skin || point.X > floor.MaxX + Skin || point.Z < floor.MinZ - Skin || point.Z > floor.MaxZ + Skin) return false;
        return !IsBlocked(new Vector2(point.X, point.Z), Clean(radius));
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> for a walker of <paramref name="radius"/>, at the floor
    /// height: the point itself when it is walkable, else its nearest spot on the ropes' line or beside a post.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point, float radius = 0f)
    {
        if (!IsFinite(point)) point = new Vector3((_minX + _maxX) * 0.5f, Height, (_minZ + _maxZ) * 0.5f);
        Vector2 p = ClosestFlat(new Vector2(point.X, point.Z), Clean(radius));
        return new Vector3(p.X, Height, p.Y);
    }

    /// <summary>Whether the straight walk between two walkable points keeps a walker of <paramref name="radius"/> out of every blocked area.</summary>
    public bool IsClear(Vector3 from, Vector3 to, float radius = 0f) =>
        IsClearFlat(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), Clean(radius));

    /// <summary>
    /// Plans the shortest walk from <paramref name="from"/> to <paramref name="to"/> (both first moved onto the mesh)
    /// for a walker of <paramref name="radius"/> into <paramref name="path"/>. Returns false when no walk reaches
    /// the destination; the path then goes straight to it and the walker slides along what is in the way.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, float radius, NavigationPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        radius = Clean(radius);
        path.Clear();
        Vector3 start = ClosestPoint(from, radius);
        Vector3 goal = ClosestPoint(to, radius);
        path.Start = start;
        Vector2 s = new(start.X, start.Z), g = new(goal.X, goal.Z);
        if (IsClearFlat(s, g, radius))
        {
            path.Add(goal);
            return true;
        }

        int count = BuildNodes(s, g, radius);
        const int startNode = 0, goalNode = 1;
        for (int i = 0; i < count; i++)
        {
            _cost[i] = float.PositiveInfinity;
            _previous[i] = -1;
            _settled[i] = false;
        }
        _cost[startNode] = 0f;
        while (true)
        {
            int current = -1;
            float best = float.PositiveInfinity;
            for (int i = 0; i < count; i++)
            {
                if (!_settled[i] && _cost[i] < best)
                {
                    best = _cost[i];
                    current = i;
                }
            }
            if (current < 0 || current == goalNode) break;
            _settled[current] = true;
            for (int j = 0; j < count; j++)
            {
                if (_settled[j]) continue;
                float through = best + Vector2.Distance(_nodes[current], _nodes[j]);
                // Line of sight is the expensive part, so only test it for a walk that would be shorter.
                if (through < _cost[j] && IsClearFlat(_nodes[current], _nodes[j], radius))
                {
                    _cost[j] = through;
                    _previous[j] = current;
                }
            }
        }

        if (_previous[goalNode] < 0)
        {
            path.Add(goal);
            return false;
        }
        for (int n = goalNode; n != startNode; n = _previous[n])
            path.Add(new Vector3(_nodes[n].X, Height, _nodes[n].Y));
        path.Reverse();
        return true;
    }

    // ----- geometry on the floor plane (x, z) -----

    private Area Floor(float radius)
    {
        radius = Clean(radius);
        float cx = (_minX + _maxX) * 0.5f, cz = (_minZ + _maxZ) * 0.5f;
        // A walker wider than the floor can only stand on its middle line.
        float hx = MathF.Max((_maxX - _minX) * 0.5f - radius, 0f);
        float hz = MathF.Max((_maxZ - _minZ) * 0.5f - radius, 0f);
        return new Area(cx - hx, cx + hx, cz - hz, cz + hz);
    }

    private Vector2 ClosestFlat(Vector2 p, float radius)
    {
        Area floor = Floor(radius);
        Vector2 onFloor = floor.Clamp(p);
        if (!IsBlocked(onFloor, radius)) return onFloor;

        // The nearest walkable point lies on the edge of a grown blocked area: try each side of each one.
        Vector2 best = onFloor;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _blockedCount; i++)
        {
            Area a = _blocked[i].Grow(radius);
            for (int side = 0; side < 4; side++)
            {
                Vector2 c = side switch
                {
                    0 => new Vector2(a.MinX - Skin, Math.Clamp(p.Y, a.MinZ, a.MaxZ)),
                    1 => new Vector2(a.MaxX + Skin, Math.Clamp(p.Y, a.MinZ, a.MaxZ)),
                    2 => new Vector2(Math.Clamp(p.X, a.MinX, a.MaxX), a.MinZ - Skin),
                    _ => new Vector2(Math.Clamp(p.X, a.MinX, a.MaxX), a.MaxZ + Skin),
                };
                c = floor.Clamp(c);
                if (IsBlocked(c, radius)) continue;
                float d = Vector2.DistanceSquared(c, p);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c;
                }
            }
        }
        // With the whole floor blocked there is nothing better than the floor point.
        return best;
    }

    private bool IsBlocked(Vector2 p, float radius)
    {
        for (int i = 0; i < _blockedCount; i++)
            if (_blocked[i].Grow(radius).StrictlyContains(p)) return true;
        return false;
    }

    private bool IsClearFlat(Vector2 from, Vector2 to, float radius)
    {
        for (int i = 0; i < _blockedCount; i++)
            if (_blocked[i].Grow(radius).Crosses(from, to)) return false;
        return true;
    }

    // Start, goal, then the walkable corner waypoints of every grown blocked area.
    private int BuildNodes(Vector2 start, Vector2 goal, float radius)
    {
        Area floor = Floor(radius);
        _nodes[0] = start;
        _nodes[1] = goal;
        int count = 2;
        for (int i = 0; i < _blockedCount; i++)
        {
            Area a = _blocked[i].Grow(radius + CornerMargin);
            for (int k = 0; k < 4; k++)
            {
                var corner = new Vector2((k & 1) == 0 ? a.MinX : a.MaxX, (k & 2) == 0 ? a.MinZ : a.MaxZ);
                if (corner.X < floor.MinX || corner.X > floor.MaxX || corner.Y < floor.MinZ || corner.Y > floor.MaxZ) continue;
                if (IsBlocked(corner, radius)) continue;
                _nodes[count++] = corner;
            }
        }
        return count;
    }

    private void EnsureBuffers()
    {
        int needed = 2 + 4 * _blockedCount;
        if (_nodes.Length >= needed) return;
        _nodes = new Vector2[needed];
        _cost = new float[needed];
        _previous = new int[needed];
        _settled = new bool[needed];
    }

    private static float Clean(float radius) => float.IsFinite(radius) && radius > 0f ? radius : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void RequireSize(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive length");
    }

    private readonly struct Area
    {
        public readonly float MinX, MaxX, MinZ, MaxZ;

        public Area(float minX, float maxX, float minZ, float maxZ)
        {
            MinX = minX;
            MaxX = maxX;
            MinZ = minZ;
            MaxZ = maxZ;
        }

        public Area Grow(float by) => new(MinX - by, MaxX + by, MinZ - by, MaxZ + by);

        public Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinZ, MaxZ));

        public bool StrictlyContains(Vector2 p) => p.X > MinX && p.X < MaxX && p.Y > MinZ && p.Y < MaxZ;

        // Whether the segment runs through the open inside of the area (touching an edge or corner does not count).
        public bool Crosses(Vector2 from, Vector2 to)
        {
            Vector2 d = to - from;
            float t0 = 0f, t1 = 1f;
            if (!Slab(from.X, d.X, MinX, MaxX, ref t0, ref t1)) return false;
            if (!Slab(from.Y, d.Y, MinZ, MaxZ, ref t0, ref t1)) return false;
            return (t1 - t0) * d.Length() > MinimumOverlap;
        }

        private static bool Slab(float p, float d, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-9f) return p > lo && p < hi;
            float a = (lo - p) / d, b = (hi - p) / d;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            return t0 < t1;
        }
    }
}
