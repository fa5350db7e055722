using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// The rendering camera and the four views of a fight: the start view (a slow orbit around the ring, live at
/// load), the play view (high behind the player's corner, the player's side at the bottom, framed so the ring
/// fills the window), the result view (over the player after running out of ink) and the close-up on the
/// round's winner. The switcher <see cref="cameraManagerr"/> sits on the camera rig's object.
/// </summary>
public static class FightCameras
{
    public static readonly Vector3 GamePosition = new(0f, 9.2f, -11.6f);
    public static readonly Vector3 GameTarget = new(0f, -0.2f, 0.9f);

    /// <summary>Where the start view stands under its orbit in a wide window: low, near the player's corner.</summary>
    public static readonly Vector3 StartOffset = new(-6.5f, 3.4f, -7.5f);

    // The corner posts' tops, which the start view keeps in view with the ring's floor corners.
    private const float PostHeight = 1.95f;

    public static cameraManagerr Build(SceneRuntime rt, FightLook look)
    {
        rt.Cameras.DefaultBlend = 1.1f;
        // Blends run in real time, so the turn to the winner during the slow motion of a knock-out is not dragged out.
        rt.Cameras.IgnoreTimeScale = true;

        var main = rt.Create("Main Camera");
        main.Transform.Position = GamePosition;
        main.Transform.LookAt(GameTarget);
        main.AddBehaviour(new Camera
        {
            FieldOfView = 45f,
            NearPlane = 0.3f,
            FarPlane = 120f,
            Background = new Vector4(look.Fog, 1f),
        });
        main.AddBehaviour<DepthTexture>();

        var rig = rt.Create("Cameras");
        var centre = rt.Create("Ring Centre", rig);
        centre.Transform.Position = new Vector3(0f, 0.9f, 0f);

        // Start: orbiting slowly from the player's corner, looking at the middle of the ring.
        var orbit = rt.Create("Start Orbit", rig);
        orbit.AddBehaviour(new Rotate { rotateSpeed = 5f, turnIn = new Vector3(0f, 1f, 0f) });
        var startObject = rt.Create("Start Camera", orbit);
        startObject.Transform.LocalPosition = StartOffset;
        var start = startObject.AddBehaviour(new VirtualCamera { LookAt = centre.Transform, FieldOfView = 42f, Priority = 1 });
        float corner = FightRing.HalfSize + 0.2f;
        Vector3[] cornersAndPosts =
        [
            new(-corner, 0f, -corner), new(corner, 0f, -corner), new(-corner, 0f, corner), new(corner, 0f, corner),
            new(-corner, PostHeight, -corner), new(corner, PostHeight, -corner), new(-corner, PostHeight, corner), new(corner, PostHeight, corner),
        ];
        // A tall window sees the whole ring go round, from higher and farther back on the same line.
        startObject.AddBehaviour(new StartFraming
        {
            cam = start,
            wideOffset = StartOffset,
            wideFieldOfView = start.FieldOfView,
            tallOffset = new Vector3(-7.9f, 16f, -9.1f),
            points = cornersAndPosts,
        });

        var gameObject = rt.Create("Game Camera", rig);
        gameObject.Transform.Position = GamePosition;
        gameObject.Transform.LookAt(GameTarget);
        var game = gameObject.AddBehaviour(new VirtualCamera { FieldOfView = 45f, BlendInTime = 1.4f });
        gameObject.AddBehaviour(new RingFraming
        {
            cam = game,
            topReserve = 0.2f,
            widePosition = GamePosition,
            wideTarget = GameTarget,
            tallPosition = new Vector3(0f, 14.5f, -8.2f),
            tallTarget = new Vector3(0f, -0.2f, 0.2f),
            points =
            [
                new(-corner, 0f, -corner), new(corner, 0f, -corner), new(-corner, 0f, corner), new(corner, 0f, corner),
                // The top of the far ropes, so the far side figures' heads stay in view.
                new(-corner, 2.1f, corner), new(corner, 2.1f, corner),
            ],
        });
        // The move from the start view to this one keeps the ring in view in a tall window too. It sits on the rig,
        // whose object has room for it: the game camera's already holds two behaviours.
        game.BlendFraming = rig.AddBehaviour(new MoveFraming { from = start, to = game, points = cornersAndPosts });

        var resultObject = rt.Create("Result Camera", rig);
        var result = resultObject.AddBehaviour(new VirtualCamera
        {
            FollowOffset = new Vector3(0f, 6.5f, -5.5f),
            LookAtOffset = new Vector3(0f, 0.6f, 0f),
            FieldOfView = 40f,
            PositionDamping = 0.6f,
            BlendInTime = 1.2f,
        });

        var frontObject = rt.Create("Close-up Camera", rig);
        frontObject.Transform.Position = GamePosition;
        var front = frontObject.AddBehaviour(new VirtualCamera
        {
            FollowOffset = new Vector3(0.7f, 2.6f, 2.9f),
            FollowOffsetSpace = CameraOffsetSpace.TargetHeading,
            // Looking just over the winner's head keeps the face below the result banner.
            LookAtOffset = new Vector3(0f, 2.0f, 0f),
            FieldOfView = 44f,
            PositionDamping = 0.5f,
            RotationDamping = 0.3f,
            BlendInTime = 1.3f,
        });
        frontObject.AddBehaviour(new CloseUpFraming { cam = front, offset = front.FollowOffset, ringHalfSize = FightRing.StandsDistance - 2f });

        return rig.AddBehaviour(new cameraManagerr { startCam = start, gameCam = game, resultCam = result, playerFront = front });
    }
}
