using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>Tweens a fighter's body colour to the colour of its power stage.</summary>
public sealed class changeMaterial : Behaviour
{
    /// <summary>The fighter's body material whose main colour shows the stage.</summary>
    public Material MainMaterial = null!;

    /// <summary>Tweens the main colour to <paramref name="_color"/> over 0.5 s with the default easing.</summary>
    public void changeMaterialColorToThis(RGBA8 _color) =>
        Tweens.MaterialColor(MainMaterial, Material.ColorProperty, _color.ToRGBA(), 0.5f, SceneObject);
}
