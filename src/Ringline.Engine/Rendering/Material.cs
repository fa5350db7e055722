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

    // The three colours every material has live in plain fields until a tween asks for one as a slot object; from
    // then on the slot holds it. A scene load makes dozens of materials, few of them ever tweened.
    private Vector4 _mainValue;
    private Vector4 _rimValue;
    private Vector4 _emissionValue;
    private MaterialColorSlot? _main;
    private MaterialColorSlot? _rim;
    private MaterialColorSlot? _emission;
    private List<MaterialColorSlot>? _extra;

    public Material(string name = "material") : this(name, Vector4.One)
    {
    }

    public Material(string name, Vector4 color)
    {
        Name = name;
        _mainValue = color;
    }

    public string Name { get; set; }

    /// <summary>Drawn in its colour alone, untouched by lights and fog (markers, glowing bits).</summary>
    public bool Unlit { get; set; }

    /// <summary>Strength of the light's highlight on the surface, 0 for matte.</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>The main colour ("_Color").</summary>
    public Vector4 Color
    {
        get => _main != null ? _main.Value : _mainValue;
        set
        {
            if (_main != null) _main.Value = value;
            else _mainValue = value;
        }
    }

    /// <summary>The rim glow ("_RimColor").</summary>
    public Vector4 RimColor
    {
        get => _rim != null ? _rim.Value : _rimValue;
        set
        {
            if (_rim != null) _rim.Value = value;
            else _rimValue = value;
        }
    }

    /// <summary>The emitted colour ("_EmissionColor").</summary>
    public Vector4 EmissionColor
    {
        get => _emission != null ? _emission.Value : _emissionValue;
        set
        {
            if (_emission != null) _emission.Value = value;
            else _emissionValue = value;
        }
    }

    /// <summary>See-through: drawn after the solid surfaces.</summary>
    public bool IsTransparent => Color.W < 0.999f;

    public bool HasProperty(string name) => IsBuiltIn(name) || FindExtra(name) != null;

    /// <summary>The colour of a named property; a property the material does not have reads as transparent black.</summary>
    public Vector4 GetColor(string name) => name switch
    {
        ColorProperty => Color,
        RimColorProperty => RimColor,
        EmissionColorProperty => EmissionColor,
        _ => FindExtra(name)?.Value ?? Vector4.Zero,
    };

    /// <summary>Sets a named colour, adding the property when the material does not have it yet.</summary>
    public void SetColor(string name, Vector4 value)
    {
        switch (name)
        {
            case ColorProperty: Color = value; break;
            case RimColorProperty: RimColor = value; break;
            case EmissionColorProperty: EmissionColor = value; break;
            default: Slot(name).Value = value; break;
        }
    }

    /// <summary>A separate material with the same colours and switches, for tinting one object alone.</summary>
    public Material Copy(string? name = null)
    {
        var copy = new Material(name ?? Name, Color) { Unlit = Unlit, Specular = Specular, RimColor = RimColor, EmissionColor = EmissionColor };
        if (_extra != null)
            foreach (var slot in _extra) copy.SetColor(slot.Name, slot.Value);
        return copy;
    }

    /// <summary>The named colour as an object a tween can hold; from now on it keeps the colour.</summary>
    internal MaterialColorSlot Slot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        switch (name)
        {
            case ColorProperty: return _main ??= new MaterialColorSlot(name, _mainValue);
            case RimColorProperty: return _rim ??= new MaterialColorSlot(name, _rimValue);
            case EmissionColorProperty: return _emission ??= new MaterialColorSlot(name, _emissionValue);
        }
        var found = FindExtra(name);
        if (found != null) return found;
        var slot = new MaterialColorSlot(name, Vector4.Zero);
        (_extra ??= new List<MaterialColorSlot>(2)).Add(slot);
        return slot;
    }

    private static bool IsBuiltIn(string name) => name is ColorProperty or RimColorProperty or EmissionColorProperty;

    private MaterialColorSlot? FindExtra(string name)
    {
        if (_extra == null) return null;
        for (int i = 0; i < _extra.Count; i++)
            if (string.Equals(_extra[i].Name, name, StringComparison.Ordinal)) return _extra[i];
        return null;
    }

    public override string ToString() => Name;
}
