using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The colour of a bar between its resting colour and a warning colour, as a number an animation keys
/// (0 resting, 1 warning): the ink bar's blink.
/// </summary>
public sealed class BarPulse : Behaviour
{
    public UiImage image = null!;
    public Vector4 restColor = Vector4.One;
    public Vector4 warnColor = new(1f, 0.25f, 0.2f, 1f);

    private float _amount;

    public float Amount
    {
        get => _amount;
        set
        {
            _amount = value;
            if (image != null) image.Color = Vector4.Lerp(restColor, warnColor, Math.Clamp(value, 0f, 1f));
        }
    }
}
