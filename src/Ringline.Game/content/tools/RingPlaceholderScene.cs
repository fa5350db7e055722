using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Content.Tools;

/// <summary>
/// A ring to look at while the fight is being built: the ring, the player's boxer at the bottom of the view
/// (blue), the opponent facing him (red), a few power blocks on the canvas, warm hall light and the camera
/// where the fight's camera stands.
/// </summary>
public static class RingPlaceholderScene
{
    public static readonly Vector3 CameraPosition = new(0f, 9.4f, -13.6f);
    public static readonly Vector3 CameraTarget = new(0f, -0.2f, -0.9f);

    public static void Build(SceneRuntime rt)
    {
        var lighting = ScenePieces.FoggedLight(rt, new Vector3(0.46f, 0.43f, 0.42f), new Vector3(0.20f, 0.17f, 0.16f), new Vector3(0.055f, 0.05f, 0.065f), 18f, 42f);

        ScenePieces.MainCamera(rt, CameraPosition, CameraTarget, new Camera
        {
            FieldOfView = 42f,
            NearPlane = 0.3f,
            FarPlane = 120f,
            Background = new Vector4(lighting.FogColor, 1f),
        });

        ScenePieces.Sun(rt, new Vector3(-0.35f, -1f, 0.55f), new Vector3(1f, 0.9f, 0.76f), 0.9f);

        RingArena.Build(rt);
        PlaceholderHud.Build(rt);

        var skin = new Material("skin", new Vector4(0.86f, 0.62f, 0.47f, 1f)) { Specular = 0.3f };
        var opponentSkin = new Material("opponent skin", new Vector4(0.62f, 0.42f, 0.31f, 1f)) { Specular = 0.3f };
        var blueTrunks = new Material("player trunks", new Vector4(0.10f, 0.30f, 0.85f, 1f)) { Specular = 0.4f };
        var redTrunks = new Material("opponent trunks", new Vector4(0.82f, 0.13f, 0.12f, 1f)) { Specular = 0.4f };
        var blueGloves = new Material("player gloves", new Vector4(0.12f, 0.36f, 0.95f, 1f)) { Specular = 0.8f };
        var redGloves = new Material("opponent gloves", new Vector4(0.90f, 0.10f, 0.08f, 1f)) { Specular = 0.8f };

        var player = SimpleFigure.Build(rt, "Player", skin, blueTrunks, blueGloves);
        player.Transform.Position = new Vector3(-0.6f, 0, -2.4f);
        player.Transform.Rotation = Rotations.Euler(0, 10, 0);
        var opponent = SimpleFigure.Build(rt, "Opponent", opponentSkin, redTrunks, redGloves);
        opponent.Transform.Position = new Vector3(0.7f, 0, 2.3f);
        opponent.Transform.Rotation = Rotations.Euler(0, 195, 0);
        // The player keeps his face to the opponent; the opponent sways about his own y axis and eases back.
        player.AddBehaviour(new goloves { target = opponent });
        opponent.AddBehaviour(new playerRotate { turnIn = new Vector3(0, 0.04f, 0), rotate = true });
        var analytics = rt.Create("Analytics");
        analytics.AddBehaviour<GameAnalyticsController>();
        analytics.AddBehaviour<AppsFlyerController>();
        analytics.AddBehaviour<FacebookController>();

        // A drawn path from the player toward the left block, as the player's finger would leave it.
        var path = rt.Create("Drawn Path").AddBehaviour(new LineRenderer
        {
            FacesCamera = false,
            StartWidth = 0.16f,
            EndWidth = 0.16f,
            StartColor = new Vector4(1f, 1f, 1f, 0.95f),
            EndColor = new Vector4(0.55f, 0.85f, 1f, 0.95f),
        });
        path.PositionCount = 24;
        for (int i = 0; i < path.PositionCount; i++)
        {
            float t = i / (float)(path.PositionCount - 1);
            path.SetPosition(i, new Vector3(-0.6f - 2.1f * t, 0f, -2.0f + 2.6f * t + 0.9f * MathF.Sin(t * MathF.PI)));
        }

        var block = new Material("power block", new Vector4(1f, 0.76f, 0.12f, 1f)) { Specular = 0.6f, EmissionColor = new Vector4(1f, 0.6f, 0.1f, 0.12f) };
        var blocks = rt.Create("Power Blocks");
        (Vector3 At, float Yaw)[] spots = [(new(-2.9f, 0.25f, 0.9f), 20f), (new(3.0f, 0.25f, -1.3f), -15f), (new(1.8f, 0.25f, 3.6f), 40f)];
        for (int i = 0; i < spots.Length; i++)
        {
            var cube = ScenePieces.Shape(rt, $"Power Block {i + 1}", blocks, PrimitiveShape.Box, new Vector3(0.5f, 0.5f, 0.5f), spots[i].At, block,
                Rotations.Euler(0, spots[i].Yaw, 0));
            string number = $"+{(i + 1) * 5}";
            // Blocks turn slowly on the canvas, each about its own y axis.
            cube.SceneObject.AddBehaviour(new Rotate { rotateSpeed = 40f + 15f * i, turnIn = new Vector3(0, 1, 0) });
            // The value on the top face and on the face toward the camera.
            var top = rt.Create("Value Top", cube.SceneObject);
            top.Transform.LocalPosition = new Vector3(0, 0.255f, 0);
            top.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
            top.AddBehaviour(new WorldText { Text = number, Size = 0.26f, Color = new Vector4(0.35f, 0.16f, 0.02f, 1f) });
            var front = rt.Create("Value Front", cube.SceneObject);
            front.Transform.LocalPosition = new Vector3(0, 0, -0.255f);
            front.AddBehaviour(new WorldText { Text = number, Size = 0.26f, Color = new Vector4(0.35f, 0.16f, 0.02f, 1f) });
            ScenePieces.Shape(rt, $"Power Block {i + 1} Shadow", blocks, PrimitiveShape.Cylinder, new Vector3(0.75f, 0.004f, 0.75f),
                new Vector3(spots[i].At.X, SimpleFigure.ShadowHeight, spots[i].At.Z), SimpleFigure.ShadowMaterial());
        }
    }
}
