using Ringline.Engine.Cameras;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Switches the fight scene's four views (start, play, out-of-ink result, close-up) by priority.</summary>
public sealed class cameraManagerr : Behaviour
{
    public static cameraManagerr? Instance;

    public VirtualCamera startCam = null!;
    public VirtualCamera gameCam = null!;
    public VirtualCamera resultCam = null!;
    public VirtualCamera playerFront = null!;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The start control's second call: play view live.</summary>
    public void gotoGameCam()
    {
        gameCam.Priority = 1;
        startCam.Priority = 0;
    }

    /// <summary>After an out-of-ink loss: markers hidden, result view raised.</summary>
    public void gotoResultCam()
    {
        var canvas = canvasManager.Instance!;
        canvas.playerPointImage.SetActive(false);
        canvas.EnemyPointImage.SetActive(false);
        gameCam.Priority = 0;
        resultCam.Priority = 1;
    }

    /// <summary>The close-up follows and looks at <paramref name="t"/> and goes live.</summary>
    public void gotoplayerFrontCam(Transform t)
    {
        playerFront.Follow = t;
        playerFront.LookAt = t;
        resultCam.Priority = 0;
        playerFront.Priority = 1;
    }
}
