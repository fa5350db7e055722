using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>Fades its group in from transparent each time its object is shown, at full speed whatever the time scale.</summary>
public sealed class FadeInOnShow : Behaviour
{
    public UiGroup group = null!;
    public float seconds = 0.25f;

    protected override void OnEnabled()
    {
        group.Alpha = 0f;
        Tweens.Alpha(group, 1f, seconds).SetIgnoreTimeScale();
    }
}
