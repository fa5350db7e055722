using System.Numerics;

namespace Ringline.Engine.Rendering;

/// <summary>
/// One copy of a built-in shape in a <see cref="ShapeSet"/>: what a <see cref="MeshRenderer"/> on an object of its
/// own would draw, with the object's place and turn relative to the set's owner (or one of its bones) folded into
/// <see cref="Placement"/>.
/// </summary>
public readonly struct ShapeInstance
{
    public ShapeInstance(string name, PrimitiveShape shape, Vector3 size, Vector3 position, Quaternion rotation, Material material)
        : this(name, shape, size, position, rotation, material, bone: -1, materialSlot: -1)
    {
    }

    /// <summary>
    /// A shape that rides on bone <paramref name="bone"/> of the renderer that draws it (-1: the renderer's own
    /// object), in the renderer's material <paramref name="materialSlot"/> (-1: <paramref name="material"/>): one
    /// layout then serves every figure built on the same skeleton, each in its own colours.
    /// </summary>
    public ShapeInstance(string name, PrimitiveShape shape, Vector3 size, Vector3 position, Quaternion rotation, Material material, int bone, int materialSlot)
    {
        ArgumentNullException.ThrowIfNull(material);
        Bone = bone;
        MaterialSlot = materialSlot;
        Name = name;
        Shape = shape;
        Size = size;
        Position = position;
        Material = material;
        Placement = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        BoundingRadius = 0.5f * size.Length();
        Up = Vector3.Transform(Vector3.UnitY, rotation);
    }

    /// <summary>What the piece is ("Rope 0.1", "Spectator"), as the object it stands for would be named.</summary>
    public string Name { get; }

    public PrimitiveShape Shape { get; }

    /// <summary>Dimensions of the shape (see <see cref="PrimitiveShape"/>).</summary>
    public Vector3 Size { get; }

    /// <summary>The shape's centre in the owner's local space.</summary>
    public Vector3 Position { get; }

    /// <summary>From the shape's own space (centred, before <see cref="Size"/>) to the owner's local space, row-vector form.</summary>
    public Matrix4x4 Placement { get; }

    public Material Material { get; }

    /// <summary>The shape's own up axis in the owner's local space.</summary>
    public Vector3 Up { get; }

    /// <summary>The renderer's bone the shape rides on, or -1 for the renderer's own object.</summary>
    public int Bone { get; }

    /// <summary>The renderer's material the shape is drawn in, or -1 for <see cref="Material"/>.</summary>
    public int MaterialSlot { get; }

    /// <summary>A sphere around the shape, before the owner's scale.</summary>
    public float BoundingRadius { get; }
}
