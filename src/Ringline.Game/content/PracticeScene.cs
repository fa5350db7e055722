using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content;

/// <summary>
/// The practice scene (build index 0): the boxer before the punching bag, the HUD with money, stamina, ink and
/// the three upgrades, and the fight button, which clears the round tally and opens the fight of the level.
/// </summary>
public static class PracticeScene
{
    public const int BuildIndex = 0;

    /// <summary>
    /// Price steps of the three upgrades. With ten money per punch per income level, a step of 100 makes every
    /// income level after the first cost about ten punches at the income it replaces.
    /// </summary>
    public const int IncomePriceStep = 100;
    /// <summary>
    /// Handed to the ink system as its price multiplier, separately from the other two, so each
    /// upgrade's price can be tuned alone.
    /// </summary>
    public const int InkPriceStep = 100;
    public const int StaminaPriceStep = 100;

    /// <summary>
    /// Fixed by hand, unlike the punch spot, which is worked out from the bag. If the bag moves,
    /// this and the two camera points have to be adjusted as well.
    /// </summary>
    public static readonly Vector3 BoxerHome = new(-1.45f, 0, 0);
    /// <summary>
    /// Shared by the gym's hanger and the bag, so changing it moves both.
    /// </summary>
    public static readonly Vector3 BagHangPoint = new(0.25f, PracticeBagStandIn.HangHeight, 0);
    public static readonly Vector3 CameraPosition = new(-0.35f, 1.9f, -4.9f);
    public static readonly Vector3 CameraTarget = new(-0.45f, 0.95f, 0.4f);

    /// <summary>
    /// Expects the shared rounds asset from the caller and passes it on to the practice manager,
    /// whose ResetRoundSystem the fight button calls.
    /// </summary>
    public static void Build(SceneRuntime rt, RoundSystemSO rounds)
    {
        var lighting = rt.Rendering.Lighting;
        lighting.AmbientColor = new Vector3(0.5f, 0.46f, 0.43f);
        lighting.AmbientGroundColor = new Vector3(0.24f, 0.19f, 0.16f);
        lighting.FogEnabled = true;
        lighting.FogColor = new Vector3(0.16f, 0.11f, 0.1f);
        // Fog starts well behind the boxer and bag, which are about 5 from the camera, so they
        // stay clear. It is complete at 30, inside the far plane of 60, so distant geometry fades
        // out before it is clipped.
        lighting.FogStart = 12f;
        lighting.FogEnd = 30f;

        var cameraObject = rt.Create("Main Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        // The background takes the fog colour, so fully fogged surfaces blend into it without a
        // visible edge.
        cameraObject.AddBehaviour(new Camera { FieldOfView = 40f, NearPlane = 0.3f, FarPlane = 60f, Background = new Vector4(lighting.FogColor, 1f) });

        var sun = rt.Create("Directional Light");
        // Points down and towards +x and +z, away from the camera's side, so the surfaces facing
        // the viewer are lit.
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(0.45f, -1f, 0.6f));
        sun.AddBehaviour(new DirectionalLight { Color = new Vector3(1f, 0.92f, 0.8f), Intensity = 0.95f });

        var analytics = rt.Create("Analytics");
        analytics.AddBehaviour<GameAnalyticsController>();
        analytics.AddBehaviour<AppsFlyerController>();
        analytics.AddBehaviour<FacebookController>();

        PracticeGym.Build(rt, BagHangPoint);
        // Built before the gameplay objects because its texts and buttons are handed to them
        // below.
        var hud = PracticeHud.Build(rt);

        // The boxer, facing the bag along +x.
        var skin = new Material("practice skin", new Vector4(0.86f, 0.62f, 0.47f, 1f)) { Specular = 0.3f };
        var trunks = new Material("practice trunks", new Vector4(0.10f, 0.30f, 0.85f, 1f)) { Specular = 0.4f };
        var gloves = new Material("practice gloves", new Vector4(0.85f, 0.1f, 0.08f, 1f)) { Specular = 0.8f };
        var boxer = PracticeBoxerStandIn.Build(rt, "Practice Boxer", skin, trunks, gloves);
        boxer.Root.Transform.Position = BoxerHome;
        // A quarter turn about y takes the figure's forward from +z to +x, towards the bag.
        boxer.Root.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var effectPos = rt.Create("Upgrade Effect Spot", boxer.Root);
        effectPos.Transform.LocalPosition = new Vector3(0, 0.05f, 0);

        var bag = PracticeBagStandIn.Build(rt, BagHangPoint);
        // The x of the bag's surface on the boxer's side; the punch spot and the smoke both start
        // from it.
        float bagFront = BagHangPoint.X - PracticeBagStandIn.Radius;
        var movePos = rt.Create("Punch Spot");
        // Standing one reach back from the surface, less 0.05, makes a full punch end slightly
        // inside the bag instead of stopping short of it.
        movePos.Transform.Position = new Vector3(bagFront + 0.05f - PracticeBoxerStandIn.Reach, 0, 0);
        var smokePos = rt.Create("Smoke Spot");
        // The small negative z brings the smoke towards the camera, which looks from -z.
        smokePos.Transform.Position = new Vector3(bagFront, PracticeBagStandIn.MiddleHeight + 0.05f, -0.05f);

        // Reads the head's position, so it has to come after the boxer is placed and turned. With
        // the head as parent, the sweat goes along with it.
        var sweat = Effects.SweatDrops.Clone(rt, boxer.Head.Position + new Vector3(0, 0.1f, 0), Quaternion.Identity, boxer.Head);
        // Relies on the effect having a ParticleSystem on its top object; without one, null would
        // pass silently into the stamina system.
        var sweatSystem = sweat.GetBehaviour<ParticleSystem>()!;
        sweat.AddBehaviour(new dropParticle { drop = Effects.SweatSplash });

        boxer.Animator.SceneObject.AddBehaviour(new practiecEventCall
        {
            leftHitAnimName = PracticeBagStandIn.LeftHits,
            rightHitAnimName = PracticeBagStandIn.RightHits,
        });

        var systems = rt.Create("Upgrades");
        // Kept in a variable because four places share this instance: the manager, the punching
        // control, the upgrade button and the sweat and skin settings given here.
        var stamina = systems.AddBehaviour(new staminaSystem
        {
            currentStaminaLevelText = hud.Stamina.Level,
            upgradeStaminaPriceText = hud.Stamina.Price,
            upgradeStaminaPriceMultiplier = StaminaPriceStep,
            UpgradeEffect = Effects.UpgradeSparkle,
            sweatEffect = sweatSystem,
            skinMat = skin,
        });
        var income = systems.AddBehaviour(new MoneySystem
        {
            currentMoneyLevelText = hud.Income.Level,
            upgradeMoneyPriceText = hud.Income.Price,
            upgradeMoneyPriceMultiplier = IncomePriceStep,
            UpgradeEffect = Effects.UpgradeSparkle,
        });
        var ink = systems.AddBehaviour(new inkSystem
        {
            currentInkLevelText = hud.Ink.Level,
            upgradeInkPriceText = hud.Ink.Price,
            upgradeInkPriceMultiplier = InkPriceStep,
            UpgradeEffect = Effects.UpgradeSparkle,
        });

        var controller = rt.Create("Practice Manager");
        var manager = controller.AddBehaviour(new practiceManager
        {
            moneySystem = income,
            staminaSystem = stamina,
            inkSystem = ink,
            EffectPos = effectPos.Transform,
            MoneyPopUp = PracticeHud.PopUp,
            RoundSystemSO = rounds,
            AllPunchingBag = bag.Looks,
        });
        // Gets the same stamina system as the manager and the button, so punching and upgrading
        // work on one state.
        var boxerControl = controller.AddBehaviour(new practice
        {
            practiceBoxerAnim = boxer.Animator,
            Player = boxer.Root,
            movePos = movePos.Transform,
            staminaSystem = stamina,
            punchingBag = bag.Animator,
            allAnimName = PracticeBoxerStandIn.Punches,
        });
        controller.AddBehaviour(new punchEffect
        {
            leftHand = boxer.LeftHand,
            rightHand = boxer.RightHand,
            Effects = [Effects.BlowSpark],
            smoke = Effects.PunchSmoke,
            smokePos = smokePos.Transform,
        });

        // The scene's controls: taps outside the buttons punch, the buttons buy, the fight button leaves.
        hud.TapZone.PointerDown.AddListener(_ => boxerControl.HitAnimation());
        // The listeners are bound to the instances made above, so a replaced system would have to
        // be wired again.
        hud.Income.Button.AddListener(income.Upgrade);
        hud.Ink.Button.AddListener(ink.Upgrade);
        hud.Stamina.Button.AddListener(stamina.Upgrade);
        hud.Fight.AddListener(() =>
        {
            // The reset comes before the load so that the tally is already cleared when the fight
            // is opened.
            manager.ResetRoundSystem();
            manager.LoadLevel(0);
        });
    }
}
