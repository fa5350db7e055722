using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The small label that floats up and fades out over a landed punch. It rises and fades from the frame after
/// it is shown, each time it is shown (pop-ups are reused).
/// </summary>
public sealed class MoneyPopUp : Behaviour
{
    public UiGroup canvasGroup = null!;

    /// <summary>How far the label rises, in canvas units.</summary>
    public float addYPos;

    /// <summary>The number shown; written by whoever shows the pop-up.</summary>
    public UiLabel moneyText = null!;

    private UiRect? _rect;
    private float _startAlpha = 1f;
    private bool _riseNextFrame;

    protected override void OnCreate()
    {
        _rect = GetBehaviour<UiRect>();
        if (canvasGroup != null) _startAlpha = canvasGroup.Alpha;
    }

    protected override void OnEnabled()
    {
        if (canvasGroup != null) canvasGroup.Alpha = _startAlpha;
        _riseNextFrame = true;
    }

    protected override void OnFrame()
    {
        if (!_riseNextFrame) return;
        _riseNextFrame = false;
        var rect = _rect ?? GetBehaviour<UiRect>()!;
        Tweens.AnchoredPositionY(rect, rect.AnchoredPosition.Y + addYPos, 1f);
        Tweens.Alpha(canvasGroup, 0f, 0.7f);
    }
}
