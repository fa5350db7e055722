using System.Numerics;
using System.Runtime.CompilerServices;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The materials of a look that nothing in the game ever changes, made once per runtime and shared by every figure
/// of that look in every scene load: a boxer's shoes, trim, hair and eyes, everything a side figure wears, and the
/// shadows. What a round tints (a boxer's skin, trunks and gloves) stays a boxer's own and is made for each build;
/// only its name is kept.
/// </summary>
internal sealed class FigureMaterials
{
    private static readonly ConditionalWeakTable<SceneRuntime, Dictionary<(BoxerLook, bool), FigureMaterials>> ByRuntime = new();
    private static readonly Vector4 EyeColour = new(0.06f, 0.05f, 0.05f, 1f);

    private FigureMaterials(BoxerLook look, bool sideFigure)
    {
        SkinName = $"{look.Name} skin";
        TrunksName = $"{look.Name} {(sideFigure ? "shirt" : "trunks")}";
        GlovesName = $"{look.Name} gloves";
        if (sideFigure)
        {
            Skin = new Material(SkinName, look.Skin) { Specular = 0.25f };
            Shirt = new Material(TrunksName, look.Trunks) { Specular = 0.15f };
            Trim = new Material($"{look.Name} trousers", look.Trim) { Specular = 0.15f };
            Shoes = new Material($"{look.Name} shoes", look.Shoes) { Specular = 0.3f };
            Hair = new Material($"{look.Name} hair", look.Hair) { Specular = 0.1f };
        }
        else
        {
            Shoes = new Material($"{look.Name} shoes", look.Shoes) { Specular = 0.4f };
            Trim = new Material($"{look.Name} trim", look.Trim) { Specular = 0.3f };
            Hair = new Material($"{look.Name} hair", look.Hair) { Specular = 0.15f };
        }
        Eyes = new Material($"{look.Name} eyes", EyeColour) { Specular = 0.9f };
        Shadow = SimpleFigure.ShadowMaterial();
        // A side figure's shirt covers the torso and the trunks' place; its trousers the legs and the trim's.
        if (sideFigure) Worn = [Skin!, Shirt!, Trim, Trim, Skin!, Shoes, Trim, Hair, Eyes];
    }

    /// <summary>Everything a side figure wears, by <see cref="FigurePieces"/> slot (null for a boxer).</summary>
    public Material[]? Worn { get; }

    /// <summary>The shared materials of a boxer (<paramref name="sideFigure"/> false) or a side figure in this look.</summary>
    public static FigureMaterials Of(SceneRuntime rt, BoxerLook look, bool sideFigure)
    {
        var byLook = ByRuntime.GetValue(rt, static _ => new Dictionary<(BoxerLook, bool), FigureMaterials>());
        if (!byLook.TryGetValue((look, sideFigure), out var materials))
        {
            materials = new FigureMaterials(look, sideFigure);
            byLook[(look, sideFigure)] = materials;
        }
        return materials;
    }

    /// <summary>Names of the materials each boxer gets of its own.</summary>
    public string SkinName { get; }
    public string TrunksName { get; }
    public string GlovesName { get; }

    /// <summary>A side figure's skin and shirt (null for a boxer, whose skin and trunks are his own).</summary>
    public Material? Skin { get; }
    public Material? Shirt { get; }

    /// <summary>A boxer's trim, or a side figure's trousers.</summary>
    public Material Trim { get; }
    public Material Shoes { get; }
    public Material Hair { get; }
    public Material Eyes { get; }
    public Material Shadow { get; }
}
