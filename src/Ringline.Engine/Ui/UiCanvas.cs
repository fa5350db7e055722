using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// The root of a tree of interface elements, covering the whole window. It is designed at a reference
/// resolution and scaled with the window: the scale is the width ratio, the height ratio, or (for a match
/// factor between 0 and 1) their weighted geometric mean, so a layout keeps its look on any window shape.
/// Canvases draw in <see cref="SortOrder"/> (higher on top; equal orders in creation order).
/// </summary>
public sealed class UiCanvas : Behaviour
{
    /// <summary>The window size, in pixels, the layout was designed for.</summary>
    public Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>0 follows the window's width, 1 its height, values between mix the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>When false, one canvas unit is <see cref="ConstantScaleFactor"/> pixels whatever the window.</summary>
    public bool ScaleWithScreenSize = true;

    /// <summary>
    /// Scales by the window's shorter side against the reference's shorter side, whatever the window's shape:
    /// a portrait window gets the units of a landscape one turned on its side (overrides the match factor).
    /// </summary>
    public bool MatchShorterSide;

    public float ConstantScaleFactor = 1f;

    /// <summary>Higher orders draw on top of lower ones and are hit first.</summary>
    public int SortOrder;

    /// <summary>
    /// Drawn over everything else, after the 3D view (the usual HUD). When false the renderer draws this canvas
    /// before the overlay canvases; the layout is the same.
    /// </summary>
    public bool ScreenSpaceOverlay = true;

    /// <summary>Canvas units to pixels for the current window.</summary>
    public float ScaleFactor => ScaleFactorFor(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 SizeInUnits
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Runtime.Screen.Width / s, Runtime.Screen.Height / s);
        }
    }

    /// <summary>Canvas units to pixels for a window of the given size.</summary>
    public float ScaleFactorFor(int width, int height)
    {
        if (!ScaleWithScreenSize) return ConstantScaleFactor > 0f && float.IsFinite(ConstantScaleFactor) ? ConstantScaleFactor : 1f;
        if (width <= 0 || height <= 0 || !(ReferenceResolution.X > 0f) || !(ReferenceResolution.Y > 0f)) return 1f;
        if (MatchShorterSide) return Math.Min(width, height) / Math.Min(ReferenceResolution.X, ReferenceResolution.Y);
        float match = float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 0.5f;
        float logWidth = MathF.Log2(width / ReferenceResolution.X);
        float logHeight = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Breaks ties between equal sort orders: the canvas created first draws first.</summary>
    internal int RegistrationIndex = -1;

    protected override void OnCreate() => Runtime.Ui.AddCanvas(this);
}
