using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Keeps the close-up on a round's winner within the hall and on his face: the camera stands in front of the
/// winner and high enough to look over the ropes at a winner facing out of the ring, or, where the stands, a
/// rope or a corner post would be in the way, as near to in front as they allow, turned about the winner or
/// raised. The face is placed where the result panels leave it uncovered: beside the panel's card in a wide
/// window, above it in a tall one.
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

    /// <summary>Heights above the winner's feet of his face, his chest and his hips: the lens sees all three.</summary>
    public float faceHeight = 1.83f;
    public float chestHeight = 1.3f;
    public float hipHeight = 0.9f;

    /// <summary>Where on the screen the face goes (viewport, 0..1, y up) in a wide window and in a tall one.</summary>
    public Vector2 wideFace = new(0.21f, 0.52f);
    public Vector2 tallFace = new(0.5f, 0.76f);

    public RingSight sight = new();

    /// <summary>The object on the winner's face, looked for under the followed target.</summary>
    public string faceName = "Head Position";

    // Turns about the winner tried in order, degrees from straight in front, each at the heights below; the last
    // resort turns far enough round to lose the face.
    private static readonly float[] Turns = [0f, 25f, -25f, 50f, -50f, 75f, -75f, 110f, -110f, 150f, -150f, 180f];
    private static readonly float[] Rises = [0f, 0.8f, 1.8f];

    protected override void OnLateFrame()
    {
        var screen = Runtime.Screen;
        float aspect = screen.Width > 0 && screen.Height > 0 ? screen.Width / (float)screen.Height : 16f / 9f;
        cam.FieldOfView = FieldOfViewFor(aspect);
        var target = cam.Follow;
        if (target == null || target.SceneObject.IsDestroyed) return;
        cam.FollowOffsetSpace = CameraOffsetSpace.World;
        Vector3 at = target.Position;
        // The winner as drawn: his model may stand a little off his position (arm's length in an exchange).
        if (target != _target)
        {
            _target = target;
            _face = target.FindDeep(faceName);
        }
        Vector3 feet = _face != null ? new Vector3(_face.Position.X, at.Y, _face.Position.Z) : at;
        Vector3 offset = OffsetFor(feet, Rotations.Yaw(target.Rotation));
        cam.FollowOffset = offset + (feet - at);
        Vector3 look = LookOffsetFor(feet, feet + offset, aspect, cam.FieldOfView);
        cam.LookAtOffset = look + (feet - at);
    }

    private Transform? _target;
    private Transform? _face;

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
        bool haveFirst = false;
        for (int r = 0; r < Rises.Length; r++)
        {
            for (int i = 0; i < Turns.Length; i++)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yaw + Turns[i]) * Rotations.DegToRad);
                Vector3 world = Vector3.Transform(offset + new Vector3(0f, Rises[r], 0f), turn);
                Vector3 p = at + world;
                if (MathF.Abs(p.X) > ringHalfSize || MathF.Abs(p.Z) > ringHalfSize) continue;
                if (!haveFirst)
                {
                    first = world;
                    haveFirst = true;
                }
                if (sight.IsClear(p, at + new Vector3(0f, faceHeight, 0f)) && sight.IsClear(p, at + new Vector3(0f, chestHeight, 0f))
                    && sight.IsClear(p, at + new Vector3(0f, hipHeight, 0f))) return world;
            }
        }
        return haveFirst ? first : Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Rotations.DegToRad));
    }

    /// <summary>
    /// The look-at offset (from the winner's feet) that turns a camera standing at <paramref name="lens"/> so the
    /// winner's face lands on the face point of a window of this shape.
    /// </summary>
    public Vector3 LookOffsetFor(Vector3 at, Vector3 lens, float aspect, float verticalFieldOfView)
    {
        Vector2 spot = aspect >= 1f ? wideFace : tallFace;
        float tanV = MathF.Tan(verticalFieldOfView * 0.5f * Rotations.DegToRad);
        // The face's direction as the camera must see it, and as it is in the world.
        Vector3 seen = new((spot.X * 2f - 1f) * tanV * aspect, (spot.Y * 2f - 1f) * tanV, 1f);
        Vector3 face = at + new Vector3(0f, faceHeight, 0f) - lens;
        float yaw = MathF.Atan2(face.X, face.Z) - MathF.Atan2(seen.X, seen.Z);
        float pitch = MathF.Atan2(face.Y, new Vector2(face.X, face.Z).Length()) - MathF.Atan2(seen.Y, new Vector2(seen.X, seen.Z).Length());
        Vector3 forward = new(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        return lens + forward * face.Length() - at;
    }
}
