using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>
/// Walks its object over the floor to one destination at a time with the object's character controller
/// (gravity included), optionally turning to face the way it goes, and says "MoverMoveComplete" on arrival.
/// </summary>
public sealed class Walker : Mover
{
    private static readonly Vector4 Blue = new(0f, 0f, 1f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    /// <summary>Turning speed in degrees per second.</summary>
    private float rotSpeed = 360f;

    /// <summary>Speed used for the current step.</summary>
    private float currSpeed;

    /// <summary>Turn the object to face its direction of travel.</summary>
    public bool lookDownPath;

    /// <summary>Accept destinations outside the camera's view.</summary>
    public bool allowOffscreenMovement;

    private CharacterController? _controller;
    private bool _reportedNoController;

    /// <summary>The distance left, seen from above.</summary>
    public override float distToDestination => VectorXZ.Distance(Transform.Position, destination);

    public override void SetDestination(Vector3 newDest)
    {
        if (!allowOffscreenMovement && !IsOnScreen(newDest)) return;
        hasDestination = true;
        currSpeed = moveSpeed;
        destination = newDest;
    }

    /// <summary>A tap on the follower: switches its colour between blue and green.</summary>
    public void PathFollowerTapped()
    {
        var material = SceneObject.GetBehaviourInChildren<MeshRenderer>()?.Material;
        if (material != null)
            material.Color = Vector4.DistanceSquared(material.Color, Blue) < 1e-10f ? Green : Blue;
        Log.Diagnostic("Path Follower was tapped, path not modified");
    }

    protected override void OnFrame()
    {
        if (!hasDestination) return;
        float dt = Time.DeltaTime;
        if (distToDestination / moveSpeed < dt)
        {
            // Arrives within this frame: cover exactly what is left. The follower may hand over the next node at once.
            currSpeed = distToDestination / dt;
            hasDestination = false;
            SceneObject.SendMessage("MoverMoveComplete", null, requireReceiver: true);
        }

        Vector3 toDestination = VectorXZ.VectorTo(Transform.Position, destination);
        float length = toDestination.Length();
        Vector3 velocity = length > 1e-6f ? toDestination / length * currSpeed : Vector3.Zero;

        if (lookDownPath && velocity.LengthSquared() > 1e-12f)
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(velocity), dt * rotSpeed);

        var controller = Controller();
        controller?.SimpleMove(velocity);
    }

    private CharacterController? Controller()
    {
        if (_controller != null && !_controller.IsDestroyed) return _controller;
        _controller = GetBehaviour<CharacterController>();
        if (_controller == null && !_reportedNoController)
        {
            _reportedNoController = true;
            Log.Error(Name + " has a Walker but no CharacterController to walk with");
        }
        return _controller;
    }

    /// <summary>Inside the main camera's view, edges included; a point behind the camera is not.</summary>
    private bool IsOnScreen(Vector3 point)
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null) return false;
        Vector3 viewport = camera.WorldToViewportPoint(point);
        if (viewport.Z <= 0f) return false;
        return !(viewport.Y > 1f || viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f);
    }
}
