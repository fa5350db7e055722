using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>The reward panel's progress bar: fills when the panel first shows, then reveals the next control.</summary>
public sealed class fill : Behaviour
{
    public UiImage fillImage = null!;
    public float currentFillAmount;
    public float _fillAmount;
    public float _fillTime;
    public SceneObject NextButton = null!;

    protected override void OnFirstFrame()
    {
        fillImage.FillAmount = currentFillAmount;
        Tweens.FillAmount(fillImage, _fillAmount, _fillTime).OnComplete(() => NextButton.SetActive(true));
    }
}
