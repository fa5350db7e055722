using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>A spinner about the object's own axes that can ease back to its rest orientation.</summary>
public sealed class playerRotate : Behaviour
{
    /// <summary>Degrees per second for each unit of <see cref="turnIn"/>.</summary>
    public float rotateSpeed = 360f;
    public Vector3 turnIn;
    public bool rotate;
    public bool rotateBack;
    public Quaternion defaultR = Quaternion.Identity;

    protected override void OnFirstFrame() => defaultR = Quaternion.Identity;

    protected override void OnFrame()
    {
        if (rotate) Transform.Rotate(turnIn * rotateSpeed * Time.SmoothDeltaTime);
        // Each frame halves the remaining turn, whatever the frame time.
        if (rotateBack) Transform.LocalRotation = Rotations.Slerp(Transform.LocalRotation, defaultR, 0.5f);
    }

    /// <summary>Eases back to rest for 0.6 s.</summary>
    public void resetTotation()
    {
        rotateBack = true;
        Schedule(nameof(a), 0.6f);
    }

    /// <summary>Stops easing back.</summary>
    public void a() => rotateBack = false;

    /// <summary>Spins about the x axis only.</summary>
    public void changeToxAxis() => turnIn = new Vector3(1, 0, 0);
}
