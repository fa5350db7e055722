using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// A coloured shape or a picture filling its object's rectangle, optionally only in part (a bar, a pie). The
/// renderer draws <see cref="Picture"/> when there is one, tinted by the colour, and the shape otherwise.
/// An object may carry more than one: the first is the element's own image (the one a button tints and a press
/// lands on), and each further one is drawn over it in the order added, before the object's text and its
/// children, as a part of the same picture (a rim, an inner ring, a shade along the foot) that takes no presses.
/// </summary>
public sealed class UiImage : Behaviour
{
    private float _fillAmount = 1f;

    /// <summary>r, g, b, a in 0..1.</summary>
    public Vector4 Color = Vector4.One;

    public UiImageShape Shape = UiImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = 12f;

    /// <summary>The texture to draw instead of the shape; null for a plain shape.</summary>
    public UiPicture? Picture;

    /// <summary>Draws the picture at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect;

    public UiFillMethod FillMethod = UiFillMethod.None;
    public UiFillOrigin FillOrigin = UiFillOrigin.Left;

    /// <summary>For radial fills: the slice grows clockwise on the screen.</summary>
    public bool FillClockwise = true;

    /// <summary>Where in the rectangle the image is drawn when not over all of it (null: all of it).</summary>
    public UiPlacement? Placement;

    /// <summary>Presses on this image reach it (and the button, slider or pointer handler it belongs to) and stop there.</summary>
    public bool RaycastTarget = true;

    /// <summary>How much of the image shows, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The button state's tint (1,1,1,1 unless a button targets this image), multiplied into the colour.</summary>
    public Vector4 Tint { get; internal set; } = Vector4.One;

    /// <summary>The rectangle this image fills (added to the object when missing).</summary>
    public UiRect Rect => Attach(); // looked up, not kept: an element carries as little as it can

    /// <summary>
    /// The part of <paramref name="full"/> a horizontal or vertical fill shows (all of it for other methods),
    /// and the matching part of the picture as texture coordinates (0,0 top left).
    /// </summary>
    public UiScreenRect FilledRect(UiScreenRect full, out Vector2 uvMin, out Vector2 uvMax)
    {
        uvMin = Vector2.Zero;
        uvMax = Vector2.One;
        float f = _fillAmount;
        switch (FillMethod)
        {
            case UiFillMethod.Horizontal when FillOrigin == UiFillOrigin.Right:
                uvMin.X = 1f - f;
                return full with { X = full.Right - full.Width * f, Width = full.Width * f };
            case UiFillMethod.Horizontal:
                uvMax.X = f;
                return full with { Width = full.Width * f };
            case UiFillMethod.Vertical when FillOrigin == UiFillOrigin.Top:
                uvMax.Y = f;
                return full with { Height = full.Height * f };
            case UiFillMethod.Vertical:
                uvMin.Y = 1f - f;
                return full with { Y = full.Bottom - full.Height * f, Height = full.Height * f };
            default:
                return full;
        }
    }

    /// <summary>
    /// For a radial fill, the slice to show as start and end angles in degrees on the screen: 0 points right and
    /// angles grow clockwise (y down), start ≤ end, end − start = 360 × fill amount.
    /// </summary>
    public void RadialSweep(out float startDegrees, out float endDegrees)
    {
        float origin = FillOrigin switch
        {
            UiFillOrigin.Right => 0f,
            UiFillOrigin.Bottom => 90f,
            UiFillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * _fillAmount;
        startDegrees = FillClockwise ? origin : origin - sweep;
        endDegrees = startDegrees + sweep;
    }

    protected override void OnCreate() => _ = Rect;

    private UiRect Attach()
    {
        var rect = UiRect.On(SceneObject);
        rect.AttachImage(this);
        return rect;
    }
}
