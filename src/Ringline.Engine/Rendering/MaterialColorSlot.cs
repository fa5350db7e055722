using System.Numerics;

namespace Ringline.Engine.Rendering;

/// <summary>One named colour of a material. Kept as an object so a tween can hold it without allocating per start.</summary>
internal sealed class MaterialColorSlot
{
    public MaterialColorSlot(string name, Vector4 value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }
    public Vector4 Value;
}
