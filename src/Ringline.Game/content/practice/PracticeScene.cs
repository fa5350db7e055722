using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Particles;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Content.Practice;

/// <summary>
/// The practice scene (build index 0): the boxer before the punching bag, the HUD with money, stamina, ink and
/// the three upgrades, and the fight button, which clears the round tally and opens the fight of the level.
/// </summary>
public static class PracticeScene
{
    public const int BuildIndex = 0;

    /// <summary>
    /// Price steps of the three upgrades. Income level L pays 10 × L a punch and the next level costs
    /// 10 + 100 × (L - 1), so each level costs a little under ten punches of the income it replaces (one for the
    /// first, 5.5 for the second, 7 for the third, nearing ten); the other two cost as much.
    /// </summary>
    public const int IncomePriceStep = 100;
    public const int InkPriceStep = 100;
    public const int StaminaPriceStep = 100;

    /// <summary>Where the bag hangs, and the boxer's home and punching spot in front of it (toward -z).</summary>
    public static readonly Vector3 BagSpot = new(0, 0, 0.8f);
    public static readonly Vector3 BoxerHome = new(0, 0, -0.75f);
    public const float PunchDistance = 0.9f;
    public static readonly Vector3 CameraPosition = new(4.8f, 2.0f, -1.1f);
    public static readonly Vector3 CameraTarget = new(0f, 0.95f, 0.1f);

    public static void Build(SceneRuntime rt, RoundSystemSO rounds)
    {
        var lighting = ScenePieces.FoggedLight(rt, new Vector3(0.5f, 0.46f, 0.43f), new Vector3(0.24f, 0.19f, 0.16f), new Vector3(0.16f, 0.11f, 0.1f), 12f, 30f);

        var cameraObject = ScenePieces.MainCamera(rt, CameraPosition, CameraTarget, new Camera { FieldOfView = 40f, NearPlane = 0.3f, FarPlane = 60f, Background = new Vector4(lighting.FogColor, 1f) });
        // A portrait window sees less from side to side: there the camera steps back along its line of sight.
        cameraObject.AddBehaviour(new PracticeFraming
        {
            target = CameraTarget,
            widePosition = CameraPosition,
            tallPosition = CameraTarget + (CameraPosition - CameraTarget) * 1.6f + new Vector3(0f, 0.3f, 0f),
        });

        ScenePieces.Sun(rt, new Vector3(0.45f, -1f, 0.6f), new Vector3(1f, 0.92f, 0.8f), 0.95f);

        var analytics = rt.Create("Analytics");
        analytics.AddBehaviour<GameAnalyticsController>();
        analytics.AddBehaviour<AppsFlyerController>();
        analytics.AddBehaviour<FacebookController>();

        // The gym's music and the interface's clicks (an upgrade's refusal sounds with its "NOT ENOUGH COINS").
        var sound = rt.Create("Sound");
        sound.AddBehaviour(new SceneMusic { track = SoundCue.PracticeMusic });
        sound.AddBehaviour<ButtonSounds>();

        PracticeGym.Build(rt);
        var hud = PracticeHud.Build(rt, rounds);

        // The boxer faces the bag along +z; the bags swing away along their -z, which each hit turns by yaw.
        var boxer = Boxer.Build(rt, "Practice Boxer", Palette.Player, BoxerPracticeController.Create());
        boxer.Root.Transform.Position = BoxerHome;
        var effectPos = rt.Create("Upgrade Effect Spot", boxer.Root);
        effectPos.Transform.LocalPosition = new Vector3(0, 0.05f, 0);

        // One bag per band of levels at the same spot; the practice shows one and that one takes the punches.
        var bags = new PunchingBagParts[3];
        for (int i = 0; i < bags.Length; i++)
        {
            bags[i] = PunchingBag.Build(rt, i);
            bags[i].Root.Transform.Position = BagSpot;
            bags[i].Root.AddBehaviour(new ShownPunchingBag { bag = bags[i].Animation });
        }
        var movePos = rt.Create("Punch Spot");
        movePos.Transform.Position = BagSpot - new Vector3(0, 0, PunchDistance);
        var smokePos = rt.Create("Smoke Spot");
        smokePos.Transform.Position = BagSpot + new Vector3(0, 1.45f, -0.3f);

        var sweat = Effects.SweatDrops.Clone(rt, boxer.Bones.Head.Transform.Position + new Vector3(0, 0.25f, 0), Quaternion.Identity, boxer.Bones.Head.Transform);
        var sweatSystem = sweat.GetBehaviour<ParticleSystem>()!;
        sweat.AddBehaviour(new dropParticle { drop = Effects.SweatSplash });

        boxer.Model.AddBehaviour(new practiecEventCall
        {
            leftHitAnimName = PunchingBag.LeftHits,
            rightHitAnimName = PunchingBag.RightHits,
        });

        var systems = rt.Create("Upgrades");
        var stamina = systems.AddBehaviour(new staminaSystem
        {
            currentStaminaLevelText = hud.Stamina.Level,
            upgradeStaminaPriceText = hud.Stamina.Price,
            upgradeStaminaPriceMultiplier = StaminaPriceStep,
            UpgradeEffect = Effects.UpgradeSparkle,
            sweatEffect = sweatSystem,
            skinMat = boxer.Skin,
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
            AllPunchingBag = [bags[0].Root, bags[1].Root, bags[2].Root],
        });
        var boxerControl = controller.AddBehaviour(new practice
        {
            practiceBoxerAnim = boxer.Animation,
            Player = boxer.Root,
            movePos = movePos.Transform,
            staminaSystem = stamina,
            punchingBag = bags[0].Animation,
            allAnimName = BoxerPracticeClips.Punches,
        });
        controller.AddBehaviour(new punchEffect
        {
            leftHand = boxer.LeftGlove!.Transform,
            rightHand = boxer.RightGlove!.Transform,
            Effects = [Effects.BlowSpark],
            smoke = Effects.PunchSmoke,
            smokePos = smokePos.Transform,
        });

        // The scene's controls: taps outside the buttons punch, the buttons buy, the fight button leaves.
        hud.TapZone.PointerDown.AddListener(_ => boxerControl.HitAnimation());
        hud.Income.Button.AddListener(income.Upgrade);
        hud.Ink.Button.AddListener(ink.Upgrade);
        hud.Stamina.Button.AddListener(stamina.Upgrade);
        // A level left half-played for ink goes on where it stopped; any other fight starts the level afresh.
        hud.Fight.AddListener(() =>
        {
            if (rounds.IsLevelUnderway) rounds.ForgetUnfoughtRounds();
            else manager.ResetRoundSystem();
            manager.LoadLevel(0);
        });
        var pause = PauseScreens.Build(rt, inFight: false, BuildIndex);
        hud.Settings.AddListener(pause.OpenSettingsFromPractice);
    }
}
