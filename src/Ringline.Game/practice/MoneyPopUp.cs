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

    /// <summary>The "+" before the amount; hidden when the punch added nothing.</summary>
    public UiLabel? plusSign;

    /// <summary>What the label says when the ink is already full.</summary>
    public string fullText = "FULL";

    private UiRect? _rect;
    private float _startAlpha = 1f;
    private bool _riseNextFrame;

    protected override void OnCreate()
    {
        _rect = GetBehaviour<UiRect>();
        if (canvasGroup != null) _startAlpha = canvasGroup.Alpha;
    }

    /// <summary>The punch brought this much ink.</summary>
    public void ShowGain(string amount)
    {
        moneyText.Text = amount;
        if (plusSign != null) plusSign.SceneObject.SetActive(true);
    }

    /// <summary>The punch brought nothing: the ink was already full.</summary>
    public void ShowFull()
    {
        moneyText.Text = fullText;
        if (plusSign != null) plusSign.SceneObject.SetActive(false);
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
