using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Tweening;

namespace Ringline.Engine.Rendering;

/// <summary>Tweens of a material's named colours.</summary>
public static class MaterialTweens
{
    /// <summary>
    /// Fades a material's colour property from its current value to <paramref name="to"/>. Allocates nothing per
    /// start once the property exists; bound to <paramref name="bindTo"/> when given, so it stops with that object.
    /// </summary>
    public static TweenRef MaterialColor(this TweenSystem tweens, Material material, string property, Vector4 to, float duration, SceneObject? bindTo = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        MaterialColorSlot slot = material.Slot(property);
        var tween = tweens.Vector(slot, slot.Value, to, duration, static (s, v) => s.Value = v);
        return bindTo == null ? tween : tween.BindTo(bindTo);
    }
}
