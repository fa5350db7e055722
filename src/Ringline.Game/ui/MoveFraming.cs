using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Keeps the ring in view while the fight's view moves from the start orbit (<see cref="from"/>) to the play view
/// (<see cref="to"/>). A plain blend narrows the lens evenly while the camera cuts across toward the ring, and in a
/// tall window the ring's corners and posts would pass the window's edges half way. This widens the lens just
/// enough that no point is farther out than at the two ends of the move: a point the start view frames stays inside
/// the border of <see cref="fill"/>, and one the play view leaves partly off the window drifts out only as far as it
/// ends. Past <see cref="maxFieldOfView"/> the camera backs away along its line of sight instead. Blends from any
/// other view into the play view are left as they are. Wide windows
/// (<see cref="wideAspect"/> and wider) keep the plain blend; toward <see cref="tallAspect"/> the framing fades in.
/// </summary>
public sealed class MoveFraming : Behaviour, IBlendFraming
{
    public VirtualCamera from = null!;
    public VirtualCamera to = null!;
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Share of the half-view a point may reach, and of the height kept clear at the top (the HUD's top row).</summary>
    public float fill = 0.94f;
    public float topReserve = 0.08f;
    public float maxFieldOfView = 85f;
    public float wideAspect = 1.6f;
    public float tallAspect = 1f;

    public void FrameBlend(VirtualCamera? source, ref Vector3 position, Quaternion rotation, ref float fieldOfView, float progress)
    {
        // Only the move from the start view: the quick hand-back after an exchange keeps its plain blend.
        if (source != from) return;
        var screen = Runtime.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        float aspect = screen.Width / (float)screen.Height;
        float weight = Math.Clamp((wideAspect - aspect) / (wideAspect - tallAspect), 0f, 1f);
        if (weight <= 0f) return;

        Quaternion toView = Quaternion.Inverse(rotation);
        Quaternion startView = Quaternion.Inverse(from.Transform.Rotation), endView = Quaternion.Inverse(to.Transform.Rotation);
        Vector3 start = from.Transform.Position, end = to.Transform.Position;
        float startHalf = HalfTangent(from.FieldOfView), endHalf = HalfTangent(to.FieldOfView);
        float widest = HalfTangent(maxFieldOfView);
        float needed = 0f, back = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p = points[i];
            // How far out the point lies at each end, as a share of that end's half-view.
            float atStart = RingFraming.HalfViewNeeded(Vector3.Transform(p - start, startView), aspect, topReserve) / startHalf;
            float atEnd = RingFraming.HalfViewNeeded(Vector3.Transform(p - end, endView), aspect, topReserve) / endHalf;
            float allowed = MathF.Max(fill, atStart + (atEnd - atStart) * progress);
            Vector3 v = Vector3.Transform(p - position, toView);
            float share = RingFraming.HalfViewNeeded(v, aspect, topReserve) / allowed;
            needed = MathF.Max(needed, share);
            // Backing away by d scales the point's need by z / (z + d): the distance that brings it inside the widest lens.
            if (share > widest) back = MathF.Max(back, v.Z * (share / widest - 1f));
        }
        float lens = MathF.Min(maxFieldOfView, 2f * MathF.Atan(needed) * Rotations.RadToDeg);
        if (lens <= fieldOfView) return;
        fieldOfView += (lens - fieldOfView) * weight;
        position -= Vector3.Transform(Rotations.Forward, rotation) * (back * weight);
    }

    private static float HalfTangent(float degrees) => MathF.Tan(degrees * 0.5f * Rotations.DegToRad);
}
