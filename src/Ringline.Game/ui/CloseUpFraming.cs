using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Keeps the close-up on a round's winner inside the ring: the camera stands in front of the winner, or as
/// near to in front as the ropes allow (a winner at the ropes faces out of the ring), turned about the winner.
/// </summary>
public sealed class CloseUpFraming : Behaviour
{
    public VirtualCamera cam = null!;

    /// <summary>Where the camera stands from the winner when the ring allows: x to the side, y up, z in front.</summary>
    public Vector3 offset = new(0.9f, 1.9f, 3.3f);

    /// <summary>Half the side of the square the camera must stay within.</summary>
    public float ringHalfSize = 4.6f;

    // Turns about the winner tried in order, degrees from straight in front.
    private static readonly float[] Turns = [0f, 35f, -35f, 70f, -70f, 110f, -110f, 150f, -150f, 180f];

    protected override void OnLateFrame()
    {
        var target = cam.Follow;
        if (target == null || target.SceneObject.IsDestroyed) return;
        cam.FollowOffsetSpace = CameraOffsetSpace.World;
        cam.FollowOffset = OffsetFor(target.Position, Rotations.Yaw(target.Rotation));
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
