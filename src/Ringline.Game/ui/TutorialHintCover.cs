using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Hides a tutorial hint once its step is over (the round has ended) or once a banner or panel takes the
/// screen, so that no hint is left under the end of a round.
/// </summary>
public sealed class TutorialHintCover : Behaviour
{
    /// <summary>The banners and panels that take the screen.</summary>
    public SceneObject[] covers = Array.Empty<SceneObject>();

    protected override void OnLateFrame()
    {
        if (IsCovered()) SceneObject.SetActive(false);
    }

    private bool IsCovered()
    {
        if (gameManager.Instance is { EndGame: true }) return true;
        for (int i = 0; i < covers.Length; i++)
            if (covers[i].ActiveInHierarchy) return true;
        return false;
    }
}
