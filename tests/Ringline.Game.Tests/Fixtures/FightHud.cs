/*
 * Creates the panels, banners, markers, labels and virtual cameras that a test fight's logic
 * drives, and keeps the three behaviours that hold them. Build has to run before Canvas, Banners
 * or Cameras is read, because they are null until it assigns them. It hangs the interface under
 * the given canvas object and a point on both fighters, so all three objects must exist first. The
 * static helpers make one object per call and differ in what they attach and whether it starts
 * hidden.
 */
using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game.Tests.Fixtures;

/// <summary>The fight's interface as the fight logic reaches it: the panels' manager, the banners and the cameras.</summary>
internal sealed class FightHud
{
    public canvasManager Canvas = null!;
    public canvasAnimation Banners = null!;
    public cameraManagerr Cameras = null!;

    public void Build(SceneRuntime rt, SceneObject canvas, SceneObject player, SceneObject enemy)
    {
        var hud = rt.Create("HUD", canvas);
        hud.AddBehaviour<UiRect>().Stretch();
        // The initializer is evaluated before AddBehaviour is called, so the manager already holds
        // its panels, points and labels when it is attached.
        Canvas = hud.AddBehaviour(new canvasManager
        {
            winPanel = Panel(rt, hud, "Win Panel"),
            LossPanel = Panel(rt, hud, "Loss Panel"),
            RoundPanel = Panel(rt, hud, "Round Panel"),
            rewardPanel = Panel(rt, hud, "Reward Panel"),
            playerPointPos = Point(rt, player),
            enemyPointPos = Point(rt, enemy),
            playerPointImage = Marker(rt, hud, "Player Point"),
            EnemyPointImage = Marker(rt, hud, "Enemy Point"),
            plus10 = new Template("Plus Ten", PlusTen),
            levelNoText = Text(rt, hud, "Level"),
            moneyText = Text(rt, hud, "Money"),
        });

        var bars = rt.Create("Bars", hud);
        bars.AddBehaviour<UiRect>();
        Banners = hud.AddBehaviour(new canvasAnimation
        {
            playerBar = Marker(rt, bars, "Player Bar"),
            EnemyBar = Marker(rt, bars, "Enemy Bar"),
            VSObject = Marker(rt, bars, "VS"),
            Round1 = Panel(rt, hud, "Round 1"),
            Round2 = Panel(rt, hud, "Round 2"),
            finalRound = Panel(rt, hud, "Final Round"),
            KO = Panel(rt, hud, "KO"),
            Ready = Panel(rt, hud, "Ready"),
            Fight = Panel(rt, hud, "Fight"),
            Defeat = Panel(rt, hud, "Defeat"),
            NoInk = Panel(rt, hud, "No Ink"),
            continueObj = Panel(rt, hud, "Continue"),
            BttObj = Panel(rt, hud, "Watch To Continue"),
        });

        var cameras = rt.Create("Cameras");
        // Start Cam has priority 1 and the other three 0, so it begins ahead of them.
        Cameras = cameras.AddBehaviour(new cameraManagerr
        {
            startCam = VirtualCam(rt, cameras, "Start Cam", 1),
            gameCam = VirtualCam(rt, cameras, "Game Cam", 0),
            resultCam = VirtualCam(rt, cameras, "Result Cam", 0),
            playerFront = VirtualCam(rt, cameras, "Close-up Cam", 0),
        });
    }

    /// <summary>
    /// Ends inactive, so a panel later found active was switched on after the build; Marker leaves
    /// its object as created.
    /// </summary>
    private static SceneObject Panel(SceneRuntime rt, SceneObject parent, string name)
    {
        var o = rt.Create(name, parent);
        o.AddBehaviour<UiRect>();
        o.SetActive(false);
        return o;
    }

    private static SceneObject Marker(SceneRuntime rt, SceneObject parent, string name)
    {
        var o = rt.Create(name, parent);
        o.AddBehaviour<UiRect>();
        return o;
    }

    /// <summary>
    /// Parented to the fighter, so the point moves with it: an unrotated, unscaled fighter at (3,
    /// 0, 3) has its point at (3, 2.2, 3).
    /// </summary>
    private static SceneObject Point(SceneRuntime rt, SceneObject fighter)
    {
        var o = rt.Create(fighter.Name + " Point Pos", fighter);
        o.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        return o;
    }

    private static UiLabel Text(SceneRuntime rt, SceneObject parent, string name)
    {
        var o = rt.Create(name, parent);
        o.AddBehaviour<UiRect>();
        return o.AddBehaviour<UiLabel>();
    }

    private static SceneObject PlusTen(SceneRuntime rt)
    {
        var o = rt.Create("Plus Ten");
        o.AddBehaviour<UiRect>();
        // The UiGroup is added while the initializer is evaluated, hence before plusTen, which has
        // its canvasGroup when it is attached.
        o.AddBehaviour(new plusTen { canvasGroup = o.AddBehaviour<UiGroup>(), addYPos = 80f });
        return o;
    }

    // Every view looks down on the ring from where the fixture's camera stands, so the floor stays under the finger.
    private static VirtualCamera VirtualCam(SceneRuntime rt, SceneObject parent, string name, int priority)
    {
        var o = rt.Create(name, parent);
        o.Transform.Position = FightFixture.CameraPosition;
        // Position has to be set first, since LookAt aims from where the object stands.
        o.Transform.LookAt(FightFixture.CameraTarget);
        return o.AddBehaviour(new VirtualCamera { Priority = priority });
    }
}
