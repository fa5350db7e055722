using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>A text drawn in its object's rectangle with a font size in canvas units and an alignment.</summary>
public sealed partial class UiLabel : Behaviour
{
    private UiRect? _rect;
    private string _text = "";

    /// <summary>The text shown; a number shown with <see cref="ShowNumber(int)"/> reads back here as its digits.</summary>
    public string Text
    {
        get => _digitCount > 0 ? DigitsAsText() : _text;
        set
        {
            _text = value ?? "";
            _digitCount = 0;
        }
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 36f;

    /// <summary>r, g, b, a in 0..1.</summary>
    public Vector4 Color = Vector4.One;

    public UiHorizontalAlign HorizontalAlign = UiHorizontalAlign.Center;
    public UiVerticalAlign VerticalAlign = UiVerticalAlign.Middle;
    public bool Bold;

    /// <summary>Draws the text with an outline of <see cref="EffectColor"/>, <see cref="EffectDistance"/> thick.</summary>
    public bool Outline;

    /// <summary>Draws a copy of the text in <see cref="EffectColor"/> behind it, offset down and right by <see cref="EffectDistance"/>.</summary>
    public bool Shadow;

    public Vector4 EffectColor = new(0f, 0f, 0f, 1f);

    /// <summary>Outline thickness and shadow offset, in canvas units.</summary>
    public float EffectDistance = 2f;

    /// <summary>Labels let presses through unless this is set.</summary>
    public bool RaycastTarget;

    /// <summary>A text too big for its rectangle is drawn smaller to fit, down to <see cref="MinPixelSize"/>, rather than spill.</summary>
    public bool ShrinkToFit = true;

    /// <summary>The line height in pixels below which fitting does not shrink the text.</summary>
    public float MinPixelSize = 14f;

    /// <summary>The line height in whole pixels as laid out last: the font size on the screen, fitted.</summary>
    public float PixelSize { get; internal set; }

    /// <summary>Where the laid-out text's lines lie on the screen, in pixels (y down), measured with the font's metrics.</summary>
    public UiScreenRect TextRect { get; internal set; }

    /// <summary>The rectangle this label is laid out in (added to the object when missing).</summary>
    public UiRect Rect => _rect ??= Attach();

    protected override void OnCreate() => _ = Rect;

    private UiRect Attach()
    {
        var rect = UiRect.On(SceneObject);
        rect.Label ??= this;
        return rect;
    }
}
