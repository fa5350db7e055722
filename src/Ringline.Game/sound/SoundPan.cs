using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Where in the stereo field a sound from a point of the scene sits: left or right as the main camera sees the
/// point, kept off the edges so no sound leaves one ear altogether.
/// </summary>
public static class SoundPan
{
    private const float Widest = 0.7f;

    public static float Of(SceneRuntime runtime, Vector3 position)
    {
        var camera = runtime.Rendering.MainCamera;
        float width = runtime.Screen.Width;
        if (camera == null || width <= 0f) return 0f;
        Vector3 screen = camera.WorldToScreenPoint(position);
        if (!(screen.Z > 0f)) return 0f; // behind the camera: no side to speak of
        return Math.Clamp((screen.X / width * 2f - 1f) * Widest, -Widest, Widest);
    }
}
