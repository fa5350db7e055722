using System.Numerics;

namespace Ringline.Engine.Rendering;

/// <summary>
/// One copy of a built-in shape in a <see cref="ShapeSet"/>: what a <see cref="MeshRenderer"/> on an object of its
/// own would draw, with the object's place and turn relative to the set's owner folded into <see cref="Placement"/>.
/// </summary>
public readonly struct ShapeInstance
{
    public ShapeInstance(string name, PrimitiveShape shape, Vector3 size, Vector3 position, Quaternion rotation, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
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

    /// <summary>A sphere around the shape, before the owner's scale.</summary>
    public float BoundingRadius { get; }
}
