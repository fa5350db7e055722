using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Cameras;

/// <summary>
/// A view the rendering camera can show: its object's placement, optionally kept at an offset from a follow
/// target and turned toward a look-at target, with its own field of view. The camera facility shows the live
/// one: the highest <see cref="Priority"/>, and among equal priorities the one whose priority changed last
/// (setting the value it already has is no change; cameras never changed rank by creation, the newest first).
/// Every enabled virtual camera keeps itself placed each frame, live or not, so a switch finds it ready.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static long s_lastStamp;

    private int _priority;
    private long _stamp = NextStamp();
    private bool _placed;

    /// <summary>Rank among the scene's virtual cameras; higher wins.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            _stamp = NextStamp();
        }
    }

    /// <summary>When set, the camera stands at the target's position plus <see cref="FollowOffset"/>.</summary>
    public Transform? Follow;

    public Vector3 FollowOffset;

    public CameraOffsetSpace FollowOffsetSpace = CameraOffsetSpace.World;

    /// <summary>When set, the camera turns toward the target's position plus <see cref="LookAtOffset"/> (world axes).</summary>
    public Transform? LookAt;

    public Vector3 LookAtOffset;

    /// <summary>Vertical field of view in degrees while this camera is shown.</summary>
    public float FieldOfView = 50f;

    /// <summary>Seconds the camera takes to catch up (about 95 %) with a moving follow target; 0 keeps up exactly.</summary>
    public float PositionDamping;

    /// <summary>Seconds the camera takes to turn (about 95 %) toward a moving look-at point; 0 turns at once.</summary>
    public float RotationDamping;

    /// <summary>Seconds of the blend into this camera when it goes live; below 0 uses the camera facility's default.</summary>
    public float BlendInTime = -1f;

    /// <summary>
    /// Seconds of the blend away from this camera when another goes live; it wins over the other camera's
    /// <see cref="BlendInTime"/> (a quick look that hands back quickly). Below 0 leaves the choice to the other camera.
    /// </summary>
    public float BlendOutTime = -1f;

    /// <summary>When set, frames the view shown while the camera facility blends into this camera.</summary>
    public IBlendFraming? BlendFraming;

    /// <summary>Whether the camera facility showed this camera in the last frame.</summary>
    public bool IsLive => Runtime.Cameras.Live == this;

    /// <summary>Orders priority changes: a later change has a larger stamp.</summary>
    internal long ChangeStamp => _stamp;

    protected override void OnCreate() => Runtime.Cameras.Register(this);

    // A camera that comes back on jumps to its targets instead of drifting in from where it was left.
    protected override void OnEnabled() => _placed = false;

    /// <summary>Moves and turns the camera's object toward its targets.</summary>
    internal void Place(float seconds)
    {
        Transform t = Transform;
        bool damp = _placed;
        var follow = Alive(Follow);
        if (follow != null)
        {
            Vector3 desired = follow.Position + Offset(follow);
            t.Position = damp && PositionDamping > 0f ? Vector3.Lerp(t.Position, desired, CatchUp(PositionDamping, seconds)) : desired;
        }
        var lookAt = Alive(LookAt);
        if (lookAt != null)
        {
            Vector3 direction = lookAt.Position + LookAtOffset - t.Position;
            if (direction.LengthSquared() > 1e-10f)
            {
                Quaternion desired = Rotations.LookRotation(direction);
                t.Rotation = damp && RotationDamping > 0f ? Rotations.Slerp(t.Rotation, desired, CatchUp(RotationDamping, seconds)) : desired;
            }
        }
        _placed = true;
    }

    private Vector3 Offset(Transform follow) => FollowOffsetSpace switch
    {
        CameraOffsetSpace.TargetHeading => Vector3.Transform(FollowOffset, Quaternion.CreateFromAxisAngle(Rotations.Up, Rotations.Yaw(follow.Rotation) * Rotations.DegToRad)),
        CameraOffsetSpace.TargetLocal => Vector3.Transform(FollowOffset, follow.Rotation),
        _ => FollowOffset,
    };

    // The share of the remaining gap closed this frame, the same whatever the frame rate.
    private static float CatchUp(float damping, float seconds) => 1f - MathF.Exp(-3f * seconds / damping);

    private static Transform? Alive(Transform? target) => target != null && !target.SceneObject.IsDestroyed ? target : null;

    private static long NextStamp() => Interlocked.Increment(ref s_lastStamp);
}
