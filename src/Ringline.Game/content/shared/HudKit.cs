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
}
