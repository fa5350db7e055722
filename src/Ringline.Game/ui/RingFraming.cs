using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Widens or narrows a virtual camera's lens so that the given points (the ring's corners) just fit the
/// window, whatever its shape: the ring fills a landscape window and a portrait one alike.
/// </summary>
public sealed class RingFraming : Behaviour
{
    public VirtualCamera cam = null!;
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Share of the half-view the farthest point may reach (below 1 leaves a border).</summary>
    public float fill = 0.96f;

    /// <summary>Share of the window's height at the top kept clear of the points (the HUD's top row sits there).</summary>
    public float topReserve;
    public float minFieldOfView = 25f;
    public float maxFieldOfView = 85f;

    /// <summary>Where the camera stands and looks in a wide window (at <see cref="wideAspect"/> and wider).</summary>
    public Vector3 widePosition;
    public Vector3 wideTarget;

    /// <summary>Where it stands and looks in a tall window (at <see cref="tallAspect"/> and taller): higher, looking
    /// more steeply down, so the ring fills more of the window's height. Between the two it moves smoothly.</summary>
    public Vector3 tallPosition;
    public Vector3 tallTarget;
    public float wideAspect = 1.6f;
    public float tallAspect = 0.6f;

    protected override void OnLateFrame()
    {
        var screen = Runtime.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        float aspect = screen.Width / (float)screen.Height;
        if (widePosition != tallPosition || wideTarget != tallTarget)
        {
            float t = Math.Clamp((wideAspect - aspect) / (wideAspect - tallAspect), 0f, 1f);
            var transform = cam.Transform;
            transform.Position = Vector3.Lerp(widePosition, tallPosition, t);
            transform.LookAt(Vector3.Lerp(wideTarget, tallTarget, t));
        }
        cam.FieldOfView = FieldOfViewFor(cam.Transform.Position, cam.Transform.Rotation, aspect);
    }

    /// <summary>The vertical field of view, in degrees, that fits every point for a camera placed so.</summary>
    public float FieldOfViewFor(Vector3 position, Quaternion rotation, float aspect)
    {
        float needed = HalfViewNeeded(points, position, rotation, aspect, topReserve);
        if (needed <= 0f) return cam.FieldOfView;
        float degrees = 2f * MathF.Atan(needed / fill) * Rotations.RadToDeg;
        return Math.Clamp(degrees, minFieldOfView, maxFieldOfView);
    }

    /// <summary>
    /// The tangent of the half vertical lens a camera placed so needs for every point to be in view, a point above
    /// the middle kept below a band of <paramref name="topReserve"/> of the height at the top; 0 when none is ahead.
    /// </summary>
    public static float HalfViewNeeded(Vector3[] points, Vector3 position, Quaternion rotation, float aspect, float topReserve)
    {
        Quaternion toView = Quaternion.Inverse(rotation);
        float needed = 0f;
        for (int i = 0; i < points.Length; i++) needed = MathF.Max(needed, HalfViewNeeded(Vector3.Transform(points[i] - position, toView), aspect, topReserve));
        return needed;
    }

    /// <summary>The same for one point at <paramref name="v"/> in the camera's own axes (ahead along +Z).</summary>
    public static float HalfViewNeeded(Vector3 v, float aspect, float topReserve)
    {
        if (v.Z <= 0.01f) return 0f;
        float up = v.Y / v.Z;
        // A point above the middle must stay below the reserved band: its height counts for more.
        float needed = up > 0f ? up / MathF.Max(0.05f, 1f - 2f * topReserve) : -up;
        return MathF.Max(needed, MathF.Abs(v.X) / (v.Z * aspect));
    }
}
