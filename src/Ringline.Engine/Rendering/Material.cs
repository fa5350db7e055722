using System.Numerics;

namespace Ringline.Engine.Rendering;

/// <summary>
/// How a surface looks: named colour properties (r, g, b, a in 0..1) and a few shading switches. One material
/// is usually shared by several renderers, so changing its colour recolours all of them at once.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour; its alpha below 1 makes the surface see-through.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>A glow along the silhouette; rgb is the colour and alpha its strength (0 is none).</summary>
    public const string RimColorProperty = "_RimColor";

    /// <summary>Light the surface gives off by itself, added after lighting; alpha is its strength.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    private readonly List<MaterialColorSlot> _colors = new(4);
    private readonly MaterialColorSlot _main;
    private readonly MaterialColorSlot _rim;
    private readonly MaterialColorSlot _emission;

    public Material(string name = "material") : this(name, Vector4.One)
    {
    }

    public Material(string name, Vector4 color)
    {
        Name = name;
        _main = AddSlot(ColorProperty, color);
        _rim = AddSlot(RimColorProperty, Vector4.Zero);
        _emission = AddSlot(EmissionColorProperty, Vector4.Zero);
    }

    public string Name { get; set; }

    /// <summary>Drawn in its colour alone, untouched by lights and fog (markers, glowing bits).</summary>
    public bool Unlit { get; set; }

    /// <summary>Strength of the light's highlight on the surface, 0 for matte.</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>The main colour ("_Color").</summary>
    public Vector4 Color
    {
        get => _main.Value;
        set => _main.Value = value;
    }

    /// <summary>The rim glow ("_RimColor").</summary>
    public Vector4 RimColor
    {
        get => _rim.Value;
        set => _rim.Value = value;
    }

    /// <summary>The emitted colour ("_EmissionColor").</summary>
    public Vector4 EmissionColor
    {
        get => _emission.Value;
        set => _emission.Value = value;
    }

    /// <summary>See-through: drawn after the solid surfaces.</summary>
    public bool IsTransparent => _main.Value.W < 0.999f;

    public bool HasProperty(string name) => Find(name) != null;

    /// <summary>The colour of a named property; a property the material does not have reads as transparent black.</summary>
    public Vector4 GetColor(string name) => Find(name)?.Value ?? Vector4.Zero;

    /// <summary>Sets a named colour, adding the property when the material does not have it yet.</summary>
    public void SetColor(string name, Vector4 value) => Slot(name).Value = value;

    /// <summary>A separate material with the same colours and switches, for tinting one object alone.</summary>
    public Material Copy(string? name = null)
    {
        var copy = new Material(name ?? Name) { Unlit = Unlit, Specular = Specular };
        foreach (var slot in _colors) copy.SetColor(slot.Name, slot.Value);
        return copy;
    }

    internal MaterialColorSlot Slot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Find(name) ?? AddSlot(name, Vector4.Zero);
    }

    private MaterialColorSlot? Find(string name)
    {
        for (int i = 0; i < _colors.Count; i++)
            if (string.Equals(_colors[i].Name, name, StringComparison.Ordinal)) return _colors[i];
        return null;
    }

    private MaterialColorSlot AddSlot(string name, Vector4 value)
    {
        var slot = new MaterialColorSlot(name, value);
        _colors.Add(slot);
        return slot;
    }

    public override string ToString() => Name;
}
