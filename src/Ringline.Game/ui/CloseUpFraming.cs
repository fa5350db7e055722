using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Keeps the close-up on a round's winner within the hall: the camera stands in front of the winner and high
/// enough to look over the ropes at a winner facing out of the ring, or, where the stands would be in the way,
/// as near to in front as they allow, turned about the winner.
/// </summary>
public sealed class CloseUpFraming : Behaviour
{
    public VirtualCamera cam = null!;

    /// <summary>Where the camera stands from the winner when the ring allows: x to the side, y up, z in front.</summary>
    public Vector3 offset = new(0.7f, 2.6f, 2.9f);

    /// <summary>Half the side of the square the camera must stay within (the open floor before the stands).</summary>
    public float ringHalfSize = 8.5f;

    /// <summary>The narrowest the view may be across, in degrees: a tall window widens the lens to keep it.</summary>
    public float minHorizontalFieldOfView = 40f;

    /// <summary>The lens in a window as wide as it is tall or wider.</summary>
    public float fieldOfView = 44f;

    // Turns about the winner tried in order, degrees from straight in front.
    private static readonly float[] Turns = [0f, 35f, -35f, 70f, -70f, 110f, -110f, 150f, -150f, 180f];

    protected override void OnLateFrame()
    {
        var screen = Runtime.Screen;
        if (screen.Width > 0 && screen.Height > 0) cam.FieldOfView = FieldOfViewFor(screen.Width / (float)screen.Height);
        var target = cam.Follow;
        if (target == null || target.SceneObject.IsDestroyed) return;
        cam.FollowOffsetSpace = CameraOffsetSpace.World;
        cam.FollowOffset = OffsetFor(target.Position, Rotations.Yaw(target.Rotation));
    }

    /// <summary>The vertical lens for a window of this width over height.</summary>
    public float FieldOfViewFor(float aspect)
    {
        float across = MathF.Tan(minHorizontalFieldOfView * 0.5f * Rotations.DegToRad) / MathF.Max(aspect, 0.1f);
        return MathF.Max(fieldOfView, 2f * MathF.Atan(across) * Rotations.RadToDeg);
    }

    /// <summary>The world offset from a winner standing at <paramref name="at"/> facing <paramref name="yaw"/> degrees.</summary>
    public Vector3 OffsetFor(Vector3 at, float yaw)
    {
        Vector3 first = Vector3.Zero;
        for (int i = 0; i < Turns.Length; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yaw + Turns[i]) * Rotations.DegToRad);
            Vector3 world = Vector3.Transform(offset, turn);
            if (i == 0) first = world;
            Vector3 p = at + world;
            if (MathF.Abs(p.X) <= ringHalfSize && MathF.Abs(p.Z) <= ringHalfSize) return world;
        }
        return first;
    }
}
