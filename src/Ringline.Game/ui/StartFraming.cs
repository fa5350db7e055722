using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Frames the start view, a camera orbiting the ring on its parent. In a wide window it is the close, low orbit of
/// <see cref="wideOffset"/> and <see cref="wideFieldOfView"/>; in a window as tall as it is wide or taller it rises
/// and stands back to <see cref="tallOffset"/>, farther still if the lens would pass
/// <see cref="maxFieldOfView"/>, and takes the lens that keeps every point (the ring's corners) in view all the way
/// round. One lens serves the whole orbit, so the view does not breathe as it turns. Between the two shapes it
/// moves smoothly.
/// </summary>
public sealed class StartFraming : Behaviour
{
    public VirtualCamera cam = null!;
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>The camera's place under the orbiting parent in a wide window, and in a tall one.</summary>
    public Vector3 wideOffset;
    public Vector3 tallOffset;
    public float wideFieldOfView = 42f;
    public float maxFieldOfView = 80f;
    public float wideAspect = 1.6f;
    public float tallAspect = 1f;

    /// <summary>Share of the half-view the farthest point may reach, and of the height kept clear at the top.</summary>
    public float fill = 0.94f;
    public float topReserve = 0.08f;

    private int _width, _height;
    private Vector3 _offset;
    private float _lens;

    protected override void OnLateFrame()
    {
        var screen = Runtime.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        if (screen.Width != _width || screen.Height != _height)
        {
            _width = screen.Width;
            _height = screen.Height;
            Fit(_width / (float)_height, out _offset, out _lens);
        }
        cam.Transform.LocalPosition = _offset;
        cam.FieldOfView = _lens;
    }

    /// <summary>Where the camera stands under its parent and the lens it takes in a window of this width over height.</summary>
    public void Fit(float aspect, out Vector3 offset, out float lens)
    {
        float t = Math.Clamp((wideAspect - aspect) / (wideAspect - tallAspect), 0f, 1f);
        offset = Vector3.Lerp(wideOffset, tallOffset, t);
        if (t <= 0f)
        {
            lens = wideFieldOfView;
            return;
        }
        float fitted = LensAround(offset, aspect);
        // Past the widest lens the camera backs away from what it looks at instead.
        for (int i = 0; i < 40 && fitted > maxFieldOfView; i++)
        {
            offset = Target() + (offset - Target()) * 1.05f;
            fitted = LensAround(offset, aspect);
        }
        lens = MathF.Min(maxFieldOfView, wideFieldOfView + (fitted - wideFieldOfView) * t);
    }

    private Vector3 Target() => cam.LookAt != null ? cam.LookAt.Position + cam.LookAtOffset - ParentPosition() : Vector3.Zero;

    private Vector3 ParentPosition() => Transform.Parent?.Position ?? Vector3.Zero;

    // The widest lens the points need from anywhere on the orbit through this offset.
    private float LensAround(Vector3 offset, float aspect)
    {
        Vector3 centre = ParentPosition();
        Vector3 target = centre + Target();
        float needed = 0f;
        for (int step = 0; step < 72; step++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Rotations.Up, step * 5f * Rotations.DegToRad);
            Vector3 at = centre + Vector3.Transform(offset, turn);
            Quaternion rotation = Rotations.LookRotation(target - at);
            needed = MathF.Max(needed, RingFraming.HalfViewNeeded(points, at, rotation, aspect, topReserve));
        }
        return 2f * MathF.Atan(needed / fill) * Rotations.RadToDeg;
    }
}
