using System.Numerics;

namespace Ringline.Engine.Ui;

/// <summary>
/// A laid-out rectangle as its children see it: where its pivot is on the screen, how many pixels one of
/// its units covers (negative for a mirrored scale; y counts upward in units and downward in pixels),
/// its size in its own units and its pivot.
/// </summary>
internal readonly struct UiFrame
{
    public readonly Vector2 PivotPixel;
    public readonly Vector2 PixelsPerUnit;
    public readonly Vector2 Size;
    public readonly Vector2 Pivot;

    public UiFrame(Vector2 pivotPixel, Vector2 pixelsPerUnit, Vector2 size, Vector2 pivot)
    {
        PivotPixel = pivotPixel;
        PixelsPerUnit = pixelsPerUnit;
        Size = size;
        Pivot = pivot;
    }

    /// <summary>The same frame moved by a number of screen pixels.</summary>
    public UiFrame Shifted(Vector2 pixels) => new(PivotPixel + pixels, PixelsPerUnit, Size, Pivot);

    /// <summary>A point in this frame's units (y up, relative to the pivot) in screen pixels (y down).</summary>
    public Vector2 ToPixels(Vector2 local) => new(PivotPixel.X + local.X * PixelsPerUnit.X, PivotPixel.Y - local.Y * PixelsPerUnit.Y);

    /// <summary>The rectangle in screen pixels, edges sorted whatever the scale's sign.</summary>
    public UiScreenRect ScreenRect
    {
        get
        {
            Vector2 a = ToPixels(-Pivot * Size);
            Vector2 b = ToPixels((Vector2.One - Pivot) * Size);
            float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
            return new UiScreenRect(x, y, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }
}
