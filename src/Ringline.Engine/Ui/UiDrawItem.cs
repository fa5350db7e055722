using System.Numerics;

namespace Ringline.Engine.Ui;

/// <summary>
/// One thing for the renderer to draw, in draw order (later items on top): an image or a label, its rectangle
/// in screen pixels (y down), its final colour (own colour × button tint, alpha × groups' alpha) and the pixel
/// size of one of its units (to size fonts, corner radii and outlines).
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    UiImage? Image,
    UiLabel? Label,
    UiCanvas Canvas,
    UiScreenRect ScreenRect,
    Vector4 Color,
    float GroupAlpha,
    Vector2 PixelsPerUnit)
{
    /// <summary>A label's line height in whole pixels, shrunk to fit its rectangle where it would not.</summary>
    public float FontPixelSize => Label == null ? 0f : Label.PixelSize;

    /// <summary>A rounded rectangle's corner radius in pixels, at most half the shorter side.</summary>
    public float CornerRadiusPixels =>
        Image == null ? 0f : MathF.Min(Image.CornerRadius * MathF.Min(PixelsPerUnit.X, PixelsPerUnit.Y), MathF.Min(ScreenRect.Width, ScreenRect.Height) * 0.5f);

    /// <summary>A label's outline or shadow colour with the groups' alpha applied.</summary>
    public Vector4 EffectColor => Label == null ? Vector4.Zero : Label.EffectColor with { W = Label.EffectColor.W * GroupAlpha };

    /// <summary>A label's outline thickness or shadow offset in pixels.</summary>
    public float EffectPixels => Label == null ? 0f : Label.EffectDistance * PixelsPerUnit.Y;
}
