using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Ringline.Rendering;

/// <summary>
/// The GPU meshes of the built-in shapes, made on first use at a few levels of detail: a unit box and plane, and
/// a unit sphere, cylinder and capsule (one for each proportion in use: a capsule cannot be stretched from one
/// mesh without squashing its caps) at several tessellations. A shape's level comes from the size of its round
/// outline on screen, so small far shapes cost few triangles and large near ones show no facets. The round
/// meshes are indexed, every vertex shared by the triangles around it: software GL shades each vertex once,
/// where raylib's own generators repeat each vertex for every triangle.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    // Capsule proportions (height over diameter) are rounded to this step, so a handful of meshes cover a scene.
    private const float CapsuleStep = 1f / 16f;

    /// <summary>Slices around a round shape at each level of detail.</summary>
    private static readonly int[] Slices = [6, 8, 10, 12, 16, 20, 24, 32, 48, 64, 96, 128];

    private const int PlaneCells = 16;

    private readonly Mesh _box;
    private readonly Mesh _plane;
    private readonly Mesh?[] _spheres = new Mesh?[Slices.Length];
    private readonly Mesh?[] _cylinders = new Mesh?[Slices.Length];
    // Capsule meshes by key, as places in a list: a dictionary of the mesh struct itself would be compiled at run time,
    // in the first frame's draw.
    private readonly Dictionary<int, int> _capsuleSlots = new();
    private Mesh[] _capsules = new Mesh[8];
    private int _capsuleCount;
    private readonly Dictionary<int, int> _ids = new();

    public PrimitiveMeshes()
    {
        _box = GenMeshCube(1f, 1f, 1f);
        // A grid rather than one quad: a plane is lit per vertex (see LitShaderSource), and a floor that reaches far
        // away needs vertices along the way for its light to follow the view.
        _plane = GenMeshPlane(1f, 1f, PlaneCells, PlaneCells);
    }

    /// <summary>Levels of detail available for round shapes (0 is the coarsest).</summary>
    public static int LevelCount => Slices.Length;

    /// <summary>
    /// The level for a shape of <paramref name="worldSize"/> (its size with the object's scale) whose nearest point
    /// is <paramref name="nearestDistance"/> from the eye: its widest round outline on screen decides. Boxes and
    /// planes have one level.
    /// </summary>
    public static int LevelForShape(PrimitiveShape shape, Vector3 worldSize, float nearestDistance, float pixelsPerUnit, float errorPixels)
    {
        if (shape is not (PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Capsule)) return 0;
        float round = 0.5f * (shape == PrimitiveShape.Sphere
            ? MathF.Max(MathF.Abs(worldSize.X), MathF.Max(MathF.Abs(worldSize.Y), MathF.Abs(worldSize.Z)))
            : MathF.Max(MathF.Abs(worldSize.X), MathF.Abs(worldSize.Z)));
        return LevelFor(round * pixelsPerUnit / MathF.Max(nearestDistance, 0.05f), errorPixels);
    }

    /// <summary>
    /// The coarsest level whose outline strays at most <paramref name="errorPixels"/> from a true circle of
    /// <paramref name="radiusPixels"/> on screen (a chord of n slices misses the circle by r·(1 − cos(π/n))).
    /// </summary>
    public static int LevelFor(float radiusPixels, float errorPixels)
    {
        for (int level = 0; level < Slices.Length; level++)
        {
            float miss = radiusPixels * (1f - MathF.Cos(MathF.PI / Slices[level]));
            if (miss <= errorPixels) return level;
        }
        return Slices.Length - 1;
    }

    /// <summary>
    /// The mesh for a shape at a level of detail, a small number that names that mesh (for grouping draws), and
    /// the matrix from the mesh to the renderer's local shape space (before <see cref="MeshRenderer.Size"/> is
    /// applied the mesh is 1 wide; for a capsule the size scale is folded in).
    /// </summary>
    public Mesh For(PrimitiveShape shape, Vector3 size, int level, out int meshId, out Matrix4x4 meshToShape)
    {
        level = Math.Clamp(level, 0, Slices.Length - 1);
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                meshToShape = Matrix4x4.CreateScale(size);
                meshId = Id(1, level);
                // A capsule as tall as it is wide is a sphere.
                return _spheres[level] ??= BuildCapsule(1f, Slices[level]);
            case PrimitiveShape.Cylinder:
                meshToShape = Matrix4x4.CreateScale(size);
                meshId = Id(2, level);
                return _cylinders[level] ??= BuildCylinder(Slices[level]);
            case PrimitiveShape.Plane:
                meshToShape = Matrix4x4.CreateScale(size.X, 1f, size.Z);
                meshId = Id(3, 0);
                return _plane;
            case PrimitiveShape.Capsule:
                float diameter = MathF.Max(MathF.Max(size.X, size.Z), 1e-4f);
                int steps = Math.Max((int)MathF.Round(size.Y / diameter / CapsuleStep), (int)(1f / CapsuleStep));
                float proportion = steps * CapsuleStep;
                meshToShape = Matrix4x4.CreateScale(size.X, size.Y / proportion, size.Z);
                int key = steps * Slices.Length + level;
                meshId = Id(4, key);
                if (_capsuleSlots.TryGetValue(key, out int slot)) return _capsules[slot];
                var capsule = BuildCapsule(proportion, Slices[level]);
                if (_capsuleCount == _capsules.Length) Array.Resize(ref _capsules, _capsuleCount * 2);
                _capsules[_capsuleCount] = capsule;
                _capsuleSlots[key] = _capsuleCount++;
                return capsule;
            default:
                meshToShape = Matrix4x4.CreateScale(size);
                meshId = Id(0, 0);
                return _box;
        }
    }

    public int CapsuleMeshCount => _capsuleCount;

    private int Id(int shape, int variant)
    {
        int key = variant * 8 + shape;
        if (!_ids.TryGetValue(key, out int id))
        {
            id = _ids.Count;
            _ids[key] = id;
        }
        return id;
    }

    /// <summary>An upright cylinder 1 wide and 1 tall, centred: smooth sides and flat caps.</summary>
    private static Mesh BuildCylinder(int slices)
    {
        int columns = slices + 1;
        // Side: a top and a bottom row; each cap: its centre and a rim row with the cap's own normal.
        int vertexCount = 2 * columns + 2 * (1 + columns);
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = 2 * slices + 2 * slices };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<float> vertices = mesh.VerticesAs<float>();
        Span<float> normals = mesh.NormalsAs<float>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        mesh.TexCoordsAs<float>().Clear();

        int v = 0;
        void Put(Span<float> vs, Span<float> ns, float x, float y, float z, float nx, float ny, float nz)
        {
            vs[v * 3] = x; vs[v * 3 + 1] = y; vs[v * 3 + 2] = z;
            ns[v * 3] = nx; ns[v * 3 + 1] = ny; ns[v * 3 + 2] = nz;
            v++;
        }
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? 0.5f : -0.5f;
            for (int col = 0; col < columns; col++)
            {
                float around = 2f * MathF.PI * col / slices;
                float cx = MathF.Cos(around), cz = MathF.Sin(around);
                Put(vertices, normals, cx * 0.5f, y, cz * 0.5f, cx, 0f, cz);
            }
        }
        int topCentre = v;
        Put(vertices, normals, 0f, 0.5f, 0f, 0f, 1f, 0f);
        for (int col = 0; col < columns; col++)
        {
            float around = 2f * MathF.PI * col / slices;
            Put(vertices, normals, MathF.Cos(around) * 0.5f, 0.5f, MathF.Sin(around) * 0.5f, 0f, 1f, 0f);
        }
        int bottomCentre = v;
        Put(vertices, normals, 0f, -0.5f, 0f, 0f, -1f, 0f);
        for (int col = 0; col < columns; col++)
        {
            float around = 2f * MathF.PI * col / slices;
            Put(vertices, normals, MathF.Cos(around) * 0.5f, -0.5f, MathF.Sin(around) * 0.5f, 0f, -1f, 0f);
        }

        int i = 0;
        for (int col = 0; col < slices; col++)
        {
            // Counter-clockwise seen from outside, raylib's front faces (the same order as the capsule's rows).
            int a = col, b = a + 1, c = a + columns, d = c + 1;
            indices[i++] = (ushort)a; indices[i++] = (ushort)b; indices[i++] = (ushort)c;
            indices[i++] = (ushort)b; indices[i++] = (ushort)d; indices[i++] = (ushort)c;
            int top = topCentre + 1 + col;
            indices[i++] = (ushort)topCentre; indices[i++] = (ushort)(top + 1); indices[i++] = (ushort)top;
            int bottom = bottomCentre + 1 + col;
            indices[i++] = (ushort)bottomCentre; indices[i++] = (ushort)bottom; indices[i++] = (ushort)(bottom + 1);
        }
        UploadMesh(&mesh, false);
        return mesh;
    }

    /// <summary>An upright capsule 1 wide and <paramref name="height"/> tall, centred, caps included.</summary>
    private static Mesh BuildCapsule(float height, int slices)
    {
        // Rings down each cap as fine as the slices around it (a quarter turn over as many steps as a quarter of the
        // slices), so the outline strays no more from the side than from above.
        int ringsPerCap = Math.Max(2, (slices + 3) / 4);
        int columns = slices + 1;
        int rows = 2 * (ringsPerCap + 1);
        float halfStraight = MathF.Max(height - 1f, 0f) * 0.5f;
        // A sphere has no straight band between its caps. Nor do the bands at the poles need the half of each
        // quad whose two corners meet at the pole: those triangles have no area, yet software GL would still set
        // each of them up.
        bool sphere = halfStraight <= 0f;
        int triangles = (rows - 1) * slices * 2 - 2 * slices - (sphere ? 2 * slices : 0);
        var mesh = new Mesh { VertexCount = rows * columns, TriangleCount = triangles };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<float> vertices = mesh.VerticesAs<float>();
        Span<float> normals = mesh.NormalsAs<float>();
        Span<float> uvs = mesh.TexCoordsAs<float>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();

        int v = 0;
        for (int row = 0; row < rows; row++)
        {
            // Top cap rows run from the pole to the equator, bottom cap rows from the equator to the pole.
            bool top = row <= ringsPerCap;
            int ring = top ? row : row - 1;
            float polar = MathF.PI * ring / (2 * ringsPerCap);
            float y = MathF.Cos(polar);
            float r = MathF.Sin(polar);
            float offset = top ? halfStraight : -halfStraight;
            for (int col = 0; col < columns; col++)
            {
                float around = 2f * MathF.PI * col / slices;
                float nx = r * MathF.Cos(around), nz = r * MathF.Sin(around);
                vertices[v * 3] = nx * 0.5f;
                vertices[v * 3 + 1] = y * 0.5f + offset;
                vertices[v * 3 + 2] = nz * 0.5f;
                normals[v * 3] = nx;
                normals[v * 3 + 1] = y;
                normals[v * 3 + 2] = nz;
                uvs[v * 2] = (float)col / slices;
                uvs[v * 2 + 1] = (float)row / (rows - 1);
                v++;
            }
        }

        int i = 0;
        for (int row = 0; row < rows - 1; row++)
        {
            if (sphere && row == ringsPerCap) continue; // the two equator rows lie on one another
            for (int col = 0; col < slices; col++)
            {
                int a = row * columns + col, b = a + 1, c = a + columns, d = c + 1;
                // Counter-clockwise seen from outside, raylib's front faces; a and b meet at the top pole, c and d
                // at the bottom one.
                if (row != 0) { indices[i++] = (ushort)a; indices[i++] = (ushort)b; indices[i++] = (ushort)c; }
                if (row != rows - 2) { indices[i++] = (ushort)b; indices[i++] = (ushort)d; indices[i++] = (ushort)c; }
            }
        }
        if (i != triangles * 3) throw new InvalidOperationException($"capsule mesh: {i / 3} triangles built, {triangles} counted");
        UploadMesh(&mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        UnloadMesh(_box);
        UnloadMesh(_plane);
        foreach (var m in _spheres) if (m is Mesh sphere) UnloadMesh(sphere);
        foreach (var m in _cylinders) if (m is Mesh cylinder) UnloadMesh(cylinder);
        for (int i = 0; i < _capsuleCount; i++) UnloadMesh(_capsules[i]);
        _capsuleSlots.Clear();
        _capsuleCount = 0;
    }
}
