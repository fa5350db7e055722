using System.Numerics;
using Ringline.Engine.Tweening;

namespace Ringline.Engine.Ui;

/// <summary>
/// Tweens of interface values, from their current value to a target, bound to the element's object (they
/// stop quietly with it and complete with <see cref="TweenSystem.CompleteBoundTo"/>). Starting one allocates nothing.
/// </summary>
public static class UiTweens
{
    public static TweenRef AnchoredPosition(this TweenSystem tweens, UiRect rect, Vector2 to, float duration) =>
        tweens.Vector(rect, new Vector4(rect.AnchoredPosition, 0f, 0f), new Vector4(to, 0f, 0f), duration,
            static (r, v) => r.AnchoredPosition = new Vector2(v.X, v.Y)).BindTo(rect.SceneObject);

    /// <summary>Only the x of the anchored position; y stays free for other code or tweens.</summary>
    public static TweenRef AnchoredPositionX(this TweenSystem tweens, UiRect rect, float to, float duration) =>
        tweens.Float(rect, rect.AnchoredPosition.X, to, duration, static (r, x) => r.AnchoredPosition.X = x).BindTo(rect.SceneObject);

    /// <summary>Only the y of the anchored position (canvas units, up).</summary>
    public static TweenRef AnchoredPositionY(this TweenSystem tweens, UiRect rect, float to, float duration) =>
        tweens.Float(rect, rect.AnchoredPosition.Y, to, duration, static (r, y) => r.AnchoredPosition.Y = y).BindTo(rect.SceneObject);

    public static TweenRef FillAmount(this TweenSystem tweens, UiImage image, float to, float duration) =>
        tweens.Float(image, image.FillAmount, to, duration, static (i, f) => i.FillAmount = f).BindTo(image.SceneObject);

    public static TweenRef Color(this TweenSystem tweens, UiImage image, Vector4 to, float duration) =>
        tweens.Vector(image, image.Color, to, duration, static (i, c) => i.Color = c).BindTo(image.SceneObject);

    public static TweenRef Color(this TweenSystem tweens, UiLabel label, Vector4 to, float duration) =>
        tweens.Vector(label, label.Color, to, duration, static (l, c) => l.Color = c).BindTo(label.SceneObject);

    public static TweenRef Alpha(this TweenSystem tweens, UiGroup group, float to, float duration) =>
        tweens.Float(group, group.Alpha, to, duration, static (g, a) => g.Alpha = a).BindTo(group.SceneObject);
}
