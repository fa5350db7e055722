using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game.Content.Shared;

/// <summary>Small builders the scenes' interfaces share.</summary>
public static class HudKit
{
    /// <summary>
    /// A rectangle under <paramref name="parent"/>. Without a pivot, one held at a single point of its parent
    /// turns about that point, and a stretched one about its centre.
    /// </summary>
    public static UiRect Rect(SceneRuntime rt, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchored, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var rect = rt.Create(name, parent).AddBehaviour(new UiRect
        {
            AnchorMin = anchorMin,
            AnchorMax = anchorMax,
            AnchoredPosition = anchored,
            SizeDelta = sizeDelta,
        });
        rect.Pivot = pivot ?? (anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f));
        return rect;
    }

    /// <summary>A drawn shape that is only decoration: presses go through it to what lies below.</summary>
    public static UiImage Decor(UiRect rect, Vector4 color, UiImageShape shape, float corner = 12f) =>
        rect.SceneObject.AddBehaviour(new UiImage { Color = color, Shape = shape, CornerRadius = corner, RaycastTarget = false });

    /// <summary>
    /// A shape drawn over the rectangle's own image as a part of its picture (a rim, an inner ring, a shade): it
    /// has no object of its own and takes no presses.
    /// </summary>
    public static UiImage Over(UiRect rect, Vector4 color, UiImageShape shape, UiPlacement placement, float corner = 12f) =>
        rect.SceneObject.AddBehaviour(new UiImage { Color = color, Shape = shape, CornerRadius = corner, RaycastTarget = false, Placement = placement });

    /// <summary>
    /// Bold text over the whole of the rectangle itself, drawn over its images and under its children: what a
    /// label filling a first child would show, without the child.
    /// </summary>
    public static UiLabel Text(UiRect rect, string text, float size, Vector4 color) =>
        rect.SceneObject.AddBehaviour(new UiLabel { Text = text, FontSize = size, Bold = true, Color = color, HorizontalAlign = UiHorizontalAlign.Center });

    /// <summary>Bold text over the whole of a new rectangle under <paramref name="parent"/>, or between the anchors given.</summary>
    public static UiLabel Label(SceneRuntime rt, string name, SceneObject parent, string text, float size, Vector4 color,
        UiHorizontalAlign align = UiHorizontalAlign.Center, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var rect = Rect(rt, name, parent, anchorMin ?? Vector2.Zero, anchorMax ?? Vector2.One, Vector2.Zero, Vector2.Zero);
        return rect.SceneObject.AddBehaviour(new UiLabel { Text = text, FontSize = size, Bold = true, Color = color, HorizontalAlign = align });
    }
}
