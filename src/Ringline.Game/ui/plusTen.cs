using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>The floating pickup marker: rises and fades out on its first frame.</summary>
public sealed class plusTen : Behaviour
{
    public UiGroup canvasGroup = null!;
    public float addYPos;

    protected override void OnFirstFrame()
    {
        // Interface elements are placed by their rectangle, so the rise moves the anchored y.
        var rect = GetBehaviour<UiRect>()!;
        Tweens.AnchoredPositionY(rect, rect.AnchoredPosition.Y + addYPos, 1f);
        Tweens.Alpha(canvasGroup, 0f, 2f);
    }
}
