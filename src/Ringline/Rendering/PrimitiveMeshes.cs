using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Ringline.Rendering;

/// <summary>
/// The GPU meshes of the built-in shapes, made once: a unit box, sphere, cylinder and plane, and a capsule
/// for each proportion in use (a capsule cannot be stretched from one mesh without squashing its caps).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    // Capsule proportions (height over diameter) are rounded to this step, so a handful of meshes cover a scene.
    private const float CapsuleStep = 1f / 16f;
    private const int CapsuleSlices = 20;
    private const int CapsuleRingsPerCap = 7;

    private readonly Mesh _box;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _plane;
    private readonly Dictionary<int, Mesh> _capsules = new();

    /// <summary>The unit cylinder spans y 0..1, so it is moved down half its height to be centred.</summary>
    public static readonly Matrix4x4 CylinderRecentre = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    public PrimitiveMeshes()
    {
        _box = GenMeshCube(1f, 1f, 1f);
        _sphere = GenMeshSphere(0.5f, 14, 22);
        _cylinder = GenMeshCylinder(0.5f, 1f, 22);
        _plane = GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>
    /// The mesh for a renderer and the matrix from that mesh to the renderer's local shape space (before
    /// <see cref="MeshRenderer.Size"/> is applied the mesh is 1 wide; for a capsule the size scale is folded in).
    /// </summary>
    public Mesh For(PrimitiveShape shape, Vector3 size, out Matrix4x4 meshToShape)
    {
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                meshToShape = Matrix4x4.CreateScale(size);
                return _sphere;
            case PrimitiveShape.Cylinder:
                meshToShape = CylinderRecentre * Matrix4x4.CreateScale(size);
                return _cylinder;
            case PrimitiveShape.Plane:
                meshToShape = Matrix4x4.CreateScale(size.X, 1f, size.Z);
                return _plane;
            case PrimitiveShape.Capsule:
                float diameter = MathF.Max(MathF.Max(size.X, size.Z), 1e-4f);
                int steps = Math.Max((int)MathF.Round(size.Y / diameter / CapsuleStep), (int)(1f / CapsuleStep));
                float proportion = steps * CapsuleStep;
                meshToShape = Matrix4x4.CreateScale(size.X, size.Y / proportion, size.Z);
                return Capsule(steps, proportion);
            default:
                meshToShape = Matrix4x4.CreateScale(size);
                return _box;
        }
    }

    public int CapsuleMeshCount => _capsules.Count;

    private Mesh Capsule(int key, float proportion)
    {
        if (_capsules.TryGetValue(key, out var mesh)) return mesh;
        mesh = BuildCapsule(proportion);
        _capsules[key] = mesh;
        return mesh;
    }

    /// <summary>An upright capsule 1 wide and <paramref name="height"/> tall, centred, caps included.</summary>
    private static Mesh BuildCapsule(float height)
    {
        const int columns = CapsuleSlices + 1;
        const int rows = 2 * (CapsuleRingsPerCap + 1);
        float halfStraight = MathF.Max(height - 1f, 0f) * 0.5f;
        var mesh = new Mesh { VertexCount = rows * columns, TriangleCount = (rows - 1) * CapsuleSlices * 2 };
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
            bool top = row <= CapsuleRingsPerCap;
            int ring = top ? row : row - 1;
            float polar = MathF.PI * ring / (2 * CapsuleRingsPerCap);
            float y = MathF.Cos(polar);
            float r = MathF.Sin(polar);
            float offset = top ? halfStraight : -halfStraight;
            for (int col = 0; col < columns; col++)
            {
                float around = 2f * MathF.PI * col / CapsuleSlices;
                float nx = r * MathF.Cos(around), nz = r * MathF.Sin(around);
                vertices[v * 3] = nx * 0.5f;
                vertices[v * 3 + 1] = y * 0.5f + offset;
                vertices[v * 3 + 2] = nz * 0.5f;
                normals[v * 3] = nx;
                normals[v * 3 + 1] = y;
                normals[v * 3 + 2] = nz;
                uvs[v * 2] = (float)col / CapsuleSlices;
                uvs[v * 2 + 1] = (float)row / (rows - 1);
                v++;
            }
        }

        int i = 0;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int col = 0; col < CapsuleSlices; col++)
            {
                int a = row * columns + col, b = a + 1, c = a + columns, d = c + 1;
                // Counter-clockwise seen from outside, raylib's front faces.
                indices[i++] = (ushort)a; indices[i++] = (ushort)b; indices[i++] = (ushort)c;
                indices[i++] = (ushort)b; indices[i++] = (ushort)d; indices[i++] = (ushort)c;
            }
        }
        UploadMesh(&mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        UnloadMesh(_box);
        UnloadMesh(_sphere);
        UnloadMesh(_cylinder);
        UnloadMesh(_plane);
        foreach (var m in _capsules.Values) UnloadMesh(m);
        _capsules.Clear();
    }
}
