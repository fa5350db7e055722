using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// Keeps a group of interface elements see-through until a banner first shows, then fades it in: the fighters'
/// bars appear with the fight banner that slides them into place. The elements stay active while hidden, so
/// what counts what is visible in the hierarchy (the round ticks) sees them as they are laid out.
/// </summary>
public sealed class RevealWithBanner : Behaviour
{
    public UiGroup group = null!;
    public SceneObject banner = null!;
    public float fadeSeconds = 0.2f;

    private bool _revealed;

    protected override void OnCreate() => group.Alpha = 0f;

    protected override void OnFrame()
    {
        if (_revealed || !banner.ActiveSelf) return;
        _revealed = true;
        Tweens.Alpha(group, 1f, fadeSeconds).SetIgnoreTimeScale();
    }
}
