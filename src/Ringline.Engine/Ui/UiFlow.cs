using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// Arranges the active children of its rectangle in rows, in child order, each at its own size: as many to a
/// row as the rectangle's width holds, rows centred and stacked downward. A narrow window gets more rows
/// instead of smaller controls. The rectangle's anchors should span its parent's width; the flow sets its
/// height to that of the rows, and every child's anchors, pivot and anchored position, at each layout pass.
/// </summary>
public sealed class UiFlow : Behaviour
{
    private UiRect? _rect;

    /// <summary>Canvas units between neighbours in a row (x) and between rows (y).</summary>
    public Vector2 Spacing = new(20f, 20f);

    /// <summary>Units kept clear at the left and right of the rows.</summary>
    public float SidePadding;

    /// <summary>The rows in use after the last pass.</summary>
    public int Rows { get; private set; }

    public UiRect Rect => _rect ??= Attach();

    protected override void OnCreate() => _ = Rect;

    internal override void OnAdded() => UiRect.PrepareForRareElement(SceneObject);

    private UiRect Attach()
    {
        var rect = UiRect.On(SceneObject);
        rect.Flow ??= this;
        return rect;
    }

    /// <summary>Places the children for a rectangle <paramref name="width"/> units wide; returns the rows' height.</summary>
    internal float Arrange(float width)
    {
        var t = Transform;
        float room = MathF.Max(0f, width - 2f * SidePadding);
        float top = 0f;
        int rows = 0;
        int i = 0;
        while (i < t.ChildCount)
        {
            // One row: the children from i that fit (always at least one).
            int end = i;
            float rowWidth = 0f, rowHeight = 0f;
            while (end < t.ChildCount)
            {
                var child = Child(end);
                if (child == null) { end++; continue; }
                float w = child.SizeDelta.X;
                float next = rowWidth == 0f ? w : rowWidth + Spacing.X + w;
                if (rowWidth > 0f && next > room) break;
                rowWidth = next;
                rowHeight = MathF.Max(rowHeight, child.SizeDelta.Y);
                end++;
            }
            if (rowWidth == 0f) break; // no active child left
            if (rows > 0) top += Spacing.Y;
            float x = (width - rowWidth) * 0.5f;
            for (int k = i; k < end; k++)
            {
                var child = Child(k);
                if (child == null) continue;
                child.AnchorMin = child.AnchorMax = new Vector2(0f, 1f);
                child.Pivot = new Vector2(0.5f, 0.5f);
                child.AnchoredPosition = new Vector2(x + child.SizeDelta.X * 0.5f, -(top + rowHeight * 0.5f));
                x += child.SizeDelta.X + Spacing.X;
            }
            top += rowHeight;
            rows++;
            i = end;
        }
        Rows = rows;
        return top;
    }

    private UiRect? Child(int index)
    {
        var obj = Transform.GetChild(index).SceneObject;
        return obj.ActiveSelf ? obj.GetBehaviour<UiRect>() : null;
    }
}
