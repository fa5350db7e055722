using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Keeps the practice boxer and his bag in view whatever the window's shape: in a tall window, which shows
/// less from side to side, the camera stands farther back along the same line of sight. Between the wide and
/// the tall shape it moves smoothly.
/// </summary>
public sealed class PracticeFraming : Behaviour
{
    public Vector3 target;
    public Vector3 widePosition;
    public Vector3 tallPosition;
    public float wideAspect = 1.6f;
    public float tallAspect = 0.6f;

    protected override void OnLateFrame()
    {
        var screen = Runtime.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        float t = Math.Clamp((wideAspect - screen.Aspect) / (wideAspect - tallAspect), 0f, 1f);
        Transform.Position = Vector3.Lerp(widePosition, tallPosition, t);
        Transform.LookAt(target);
    }
}
