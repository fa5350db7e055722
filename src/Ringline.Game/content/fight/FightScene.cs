using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Cameras;
using Ringline.Engine.Navigation;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Particles;
using Ringline.Game.Content.Practice;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// The fight scene of one level (build index = level, 1 to 5): one round of a best-of-three. Holds the ring in
/// the level's look, the match controller with the drawn-path control on its object, the two boxers with their
/// behaviours, the opponent's legs and ink, side figures that throw blocks, the block and effect templates,
/// tutorials and confetti, the four views and the HUD. The round tally is the run's one shared record.
/// </summary>
public static class FightScene
{
    public static readonly Vector3 PlayerStart = new(0f, 0f, -3f);
    public static readonly Vector3 EnemyStart = new(0f, 0f, 3f);

    /// <summary>Walking speed of the player's boxer along a drawn path, units a second.</summary>
    public const float WalkingSpeed = 4.5f;

    /// <summary>Half the edges of the box around the opponent in which it notices blocks.</summary>
    public static readonly Vector3 SearchHalfExtent = new(3.5f, 2f, 3.5f);

    /// <summary>Blows in one exchange: more on later levels, where both fighters start with more power.</summary>
    public static int BlowsPerExchange(int level) => 1 + Math.Clamp(level, 1, 6);

    /// <summary>
    /// Exchanges it takes, about, to wear down a fighter's starting power: each blow lands often enough that a
    /// round lasts about as long at level 100 as at level 5, although both fighters start with twenty times the power.
    /// </summary>
    public const int ExchangesPerRound = 4;

    /// <summary>How many times each blow of an exchange lands at the stored level <paramref name="level"/>.</summary>
    public static int HitsPerBlow(int level)
    {
        long power = gameManager.StartingPower(level);
        long perExchange = power / ExchangesPerRound;
        return (int)Math.Clamp(perExchange / BlowsPerExchange(level), 1, BoxerClips.MaxHitsPerBlow);
    }

    public static void Build(SceneRuntime rt, int level, RoundSystemSO rounds)
    {
        var look = FightLooks.For(level);
        FightRing.Build(rt, look);

        var analytics = rt.Create("Analytics");
        analytics.AddBehaviour<GameAnalyticsController>();
        analytics.AddBehaviour<AppsFlyerController>();
        analytics.AddBehaviour<FacebookController>();

        var cameras = FightCameras.Build(rt, look);

        // The ring's sound: the fight's music, the crowd, and the interface's clicks.
        var sound = rt.Create("Sound");
        sound.AddBehaviour(new SceneMusic { track = SoundCue.FightMusic });
        sound.AddBehaviour<CrowdNoise>();
        sound.AddBehaviour<ButtonSounds>();

        // The match controller's object carries the drawn-path control too; both are wired below.
        var matchObject = rt.Create("Game Manager");
        var match = matchObject.AddBehaviour<gameManager>();
        var draw = matchObject.AddBehaviour<DrawLine>();
        matchObject.AddBehaviour(new StrokeScribble { draw = draw });

        // The boxers.
        // The exchange follows the level the fighters' power comes from (levels past 5 replay scenes 1 to 5).
        int storedLevel = Math.Clamp(rt.Store.Read(SavedProgress.OnLevel), level, ProgressRepair.HighestLevel);
        int blows = BlowsPerExchange(storedLevel);
        // The graph and its clips are the same in every round of a level: built once per runtime (FightSceneCache).
        var fighterGraph = FightSceneCache.Of(rt).Fighters(blows, HitsPerBlow(storedLevel));
        var controller = fighterGraph.Controller;
        var player = Boxer.Build(rt, Palette.Player, isPlayer: true, controller, glovePoints: false);
        var enemy = Boxer.Build(rt, look.Opponent, isPlayer: false, controller, glovePoints: false);
        player.Root.Transform.Position = PlayerStart;
        enemy.Root.Transform.Position = EnemyStart;
        enemy.Root.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        Fighter(player, isPlayer: true);
        Fighter(enemy, isPlayer: false);
        var playerStateBehaviour = player.Root.AddBehaviour(new playerState { PlayerState = playerState.pState.idle });
        PlayerMarker(rt, player);

        var agent = enemy.Root.AddBehaviour(new NavigationAgent
        {
            UpdateRotation = false,
            StoppingDistance = 0.1f,
            Acceleration = 12f,
            Radius = 0.35f,
        });
        enemy.Root.AddBehaviour(new EnemyAiMoveMent
        {
            agent = agent,
            player = player.Root,
            EnemyAnim = enemy.Animation,
            whatIsGround = FightLayers.FloorMask,
            health = 100f,
            walkPointRange = 3f,
            timeBetweenAttacks = 2f,
            sightRange = 6f,
            attackRange = 1.5f,
        });
        var opponent = enemy.Root.AddBehaviour(new enemyManager
        {
            anim = enemy.Animation,
            player = player.Root,
            animatorOverride = fighterGraph.OpponentFighting,
            halfExtent = SearchHalfExtent,
            blockLM = FightLayers.BlockMask,
            enemyMode = enemyManager.eMode.Run,
        });
        var spacing = matchObject.AddBehaviour(new ExchangeSpacing
        {
            player = player.Root,
            enemy = enemy.Root,
            playerModel = player.Model,
            enemyModel = enemy.Model,
            stance = ExchangeStance,
        });

        var playerPoint = PowerPoint(rt, player);
        var hud = FightHud.Build(rt, look, level, playerPoint, PowerPoint(rt, enemy));
        var exchangeView = ExchangeViewFor(rt, cameras, spacing, playerStateBehaviour, opponent, player, enemy);
        BlowFeelOn(player, enemy, exchangeView, hud.BlowPopups);
        BlowFeelOn(enemy, player, exchangeView, hud.BlowPopups);
        hud.Canvas.SceneObject.AddBehaviour(new PowerStanding
        {
            playerFrame = hud.PlayerStanding,
            enemyFrame = hud.EnemyStanding,
            hint = hud.PowerHint,
            hintLabel = hud.PowerHintLabel,
            hintAnchor = playerPoint,
            playerStatus = playerStateBehaviour,
            opponent = opponent,
        });
        var ink = hud.InkBarAnimator.SceneObject.AddBehaviour(new inkManager { inkFill = hud.PlayerInkFill, inkBarAnimator = hud.InkBarAnimator });
        hud.InkReadout.ink = ink;
        enemy.Root.AddBehaviour(new EnemyInkManager { inkFill = hud.EnemyInkFill, inkTotalCapacity = 1f, rate = 0.0006f });

        // Blocks and the figures who throw them: two on the player's half of each flank, two more on the
        // opponent's half who cheer.
        var block = Block();
        var figureGraph = FightSceneCache.Of(rt).SideFigures;
        var playerSide = new[]
        {
            SideFigureAt(rt, "Side Figure Left", Palette.Crowd[0], new Vector3(-5.6f, ApronHeight, -1.2f), new Vector3(-1.5f, 0f, -0.2f), figureGraph),
            SideFigureAt(rt, "Side Figure Right", Palette.Crowd[1], new Vector3(5.6f, ApronHeight, -1.2f), new Vector3(1.5f, 0f, -0.2f), figureGraph),
        };
        var enemySide = new[]
        {
            SideFigureAt(rt, "Side Figure Far Left", Palette.Crowd[2], new Vector3(-5.6f, ApronHeight, 2.4f), new Vector3(-1.5f, 0f, 1.2f), figureGraph),
            SideFigureAt(rt, "Side Figure Far Right", Palette.Crowd[3], new Vector3(5.6f, ApronHeight, 2.4f), new Vector3(1.5f, 0f, 1.2f), figureGraph),
        };
        var spawners = rt.Create("Power Spawners");
        spawners.AddBehaviour(new newPowerSpawner { power = block, PlayerSideNPC = playerSide, SEnemySideNPC = enemySide });
        spawners.AddBehaviour(new powerSpawner { Power = block, center = new Vector3(0f, 2f, 0f), size = new Vector3(6f, 0.5f, 6f) });

        var roundsObject = rt.Create("Rounds");
        roundsObject.AddBehaviour(new RoundManager
        {
            roundSystemSO = rounds,
            playerTicks = hud.PlayerTicks,
            enemyTicks = hud.EnemyTicks,
            playerTicksRound = hud.PlayerTicksRound,
            enemyTicksRound = hud.EnemyTicksRound,
        });

        var confetti = Effects.Confetti.Clone(rt, new Vector3(0f, 6f, 0f), Quaternion.Identity);
        confetti.SetActive(false);

        match.player = player.Root;
        match.enemy = enemy.Root;
        match.playerText = hud.PlayerPowerText;
        match.enemyText = hud.EnemyPowerText;
        match.startScorePlayer = 0;
        match.startScoreEnemy = 0;
        match.playerMats = new List<RGBA8>(look.PlayerStages);
        match.enemyMats = new List<RGBA8>(look.OpponentStages);
        match.greenEffect = Effects.GainGlow;
        match.redEffect = Effects.LossBurst;
        match.hit = Effects.BlowSpark;
        match.cameraLayerMaskEnd = ~(1 << FightLayers.Hall);
        match.playerAnim = player.Animation;
        match.EnemyAnim = enemy.Animation;
        match.dragToMoveTut = hud.MoveTutorial;
        match.dragToCollectTut = hud.CollectTutorial;
        match.confetti = confetti;

        // The drawn line, the finger's trail, and the arrow at the boxer's feet that turns toward the finger.
        var line = rt.Create("Drawn Line").AddBehaviour(new LineRenderer { FacesCamera = false });
        var trail = rt.Create("Finger Trail");
        var trailRenderer = trail.AddBehaviour(new TrailRenderer { StartWidth = 0.28f, EndWidth = 0.05f, StartColor = new Vector4(1f, 0.9f, 0.5f, 0.9f), EndColor = new Vector4(1f, 0.4f, 0.2f, 0f) });
        trail.SetActive(false);
        var arrow = rt.Create("Aim Arrow", player.Root);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // The shaft and the head are shapes on the arrow itself, not objects of their own.
        ScenePieces.ShapeOn(arrow, PrimitiveShape.Box, new Vector3(0.12f, 0.02f, 0.6f), new Vector3(0f, 0f, 0.75f),
            new Material("aim arrow", new Vector4(1f, 0.85f, 0.3f, 1f)) { Unlit = true });
        ScenePieces.ShapeOn(arrow, PrimitiveShape.Box, new Vector3(0.3f, 0.02f, 0.3f), new Vector3(0f, 0f, 1.1f),
            new Material("aim arrow head", new Vector4(1f, 0.85f, 0.3f, 1f)) { Unlit = true }, Rotations.Euler(0f, 45f, 0f));
        arrow.SetActive(false);
        var aim = rt.Create("Aim Pivot");
        draw.Line = line;
        draw.lineWidth = 0.12f;
        draw.minimumVertexDistance = 0.1f;
        draw.drawMask = FightLayers.FloorMask;
        draw.objectToMove = player.Root;
        draw.speed = WalkingSpeed;
        draw.Enemy = enemy.Root;
        draw.playerAnim = player.Animation;
        draw.Trail = trailRenderer;
        draw.gloves = arrow;
        draw.t = aim;
        draw.TrailYPos = 0.12f;
        draw.inkManager = ink;
        line.SceneObject.AddBehaviour(new WalkedPathFade { line = line, draw = draw, walker = player.Root.Transform });

        cameras.resultCam.Follow = player.Root.Transform;
        cameras.resultCam.LookAt = player.Root.Transform;

        // Controls.
        var surface = hud.DrawSurface;
        surface.PointerDown.AddListener(_ => draw.pointerDown());
        surface.Drag.AddListener(_ => draw.onClick());
        surface.PointerUp.AddListener(_ => draw.pointerUp());
        var start = hud.StartButton;
        start.AddListener(match.startTheGame);
        start.AddListener(cameras.gotoGameCam);
        start.AddListener(() => start.SceneObject.SetActive(false));
        var panels = hud.Manager;
        hud.NextRoundButton.AddListener(panels.RestartSameScene);
        hud.WinButton.AddListener(panels.Restart);
        // Six buttons go back to practice: one delegate serves them all.
        Action restarting = panels.restarting;
        hud.LossButton.AddListener(restarting);
        hud.RewardNextButton.AddListener(restarting);
        hud.GetInkButton.AddListener(restarting);
        foreach (var more in hud.MoreInkButtons) more.AddListener(restarting);
        hud.InkOffer.ink = ink;
        var pause = PauseScreens.Build(rt, inFight: true, PracticeScene.BuildIndex);
        hud.PauseButton.AddListener(pause.Pause);
    }

    /// <summary>How far apart the boxers' feet stand in an exchange: every blow reaches, no two bodies touch.</summary>
    public const float ExchangeStance = 0.95f;

    // The exchange view on the camera rig, wired to the boxers it films.
    private static ExchangeView ExchangeViewFor(SceneRuntime rt, cameraManagerr cameras, ExchangeSpacing spacing, playerState playerStatus,
        enemyManager opponent, BoxerParts player, BoxerParts enemy)
    {
        var viewObject = rt.Create("Exchange Camera", cameras.SceneObject);
        viewObject.Transform.Position = FightCameras.GamePosition;
        // Cut in (the pair must be framed from the first blow on); the play view blends back in at the end.
        var cam = viewObject.AddBehaviour(new VirtualCamera { FieldOfView = 38f, BlendInTime = 0f });
        return viewObject.AddBehaviour(new ExchangeView
        {
            cam = cam,
            spacing = spacing,
            playerStatus = playerStatus,
            opponent = opponent,
            playerHead = player.HeadPosition,
            enemyHead = enemy.HeadPosition,
            playerBodies = ToArray(player.Bodies),
            enemyBodies = ToArray(enemy.Bodies),
            sight = Sight(),
        });
    }

    /// <summary>The ring's ropes and posts, for the views' lines of sight.</summary>
    public static RingSight Sight() => new() { halfSize = FightRing.HalfSize, ropeHeights = FightRing.RopeHeights };

    private static RigidBody[] ToArray(IReadOnlyList<RigidBody> bodies)
    {
        var array = new RigidBody[bodies.Count];
        for (int i = 0; i < array.Length; i++) array[i] = bodies[i];
        return array;
    }

    private static void BlowFeelOn(BoxerParts struck, BoxerParts other, ExchangeView view, BlowPopups popups)
    {
        struck.Model.AddBehaviour(new BlowFeel
        {
            anim = struck.Animation,
            otherAnim = other.Animation,
            popFrom = struck.Bones.Head,
            popOffset = new Vector3(0f, 0.55f, 0f),
            otherHead = other.Bones.Head,
            flashMaterials = [struck.Skin, struck.Trunks],
            view = view,
            popups = popups,
        });
    }

    // A ring in the player's colour around his feet, so he is told apart at a glance whatever his colour stage.
    // It rides on the model, so it stays under him when an exchange draws him back to arm's length.
    private static void PlayerMarker(SceneRuntime rt, BoxerParts player)
    {
        var ring = new Material("player ring", new Vector4(0.18f, 0.52f, 1f, 0.8f)) { Unlit = true };
        ScenePieces.Shape(rt, "Player Ring", player.Model, PrimitiveShape.Cylinder, new Vector3(1.35f, 0.004f, 1.35f), new Vector3(0f, 0.024f, 0f), ring);
    }

    /// <summary>
    /// Height of the apron's top, where the side figures stand outside the ropes: from there their throws clear
    /// the walls under the ropes and come down inside the ring.
    /// </summary>
    public const float ApronHeight = -0.05f;

    /// <summary>The power block with the fight's block behaviour: numbers on its faces, drop and pick-up effects.</summary>
    public static Template Block() => PowerBlock.Template(parts => parts.Root.AddBehaviour(new power
    {
        value = 1,
        valueText = parts.Labels,
        dropEffect = Effects.DropPuff,
        getEffectGreen = Effects.PickupBurstGreen,
        getEffectRed = Effects.PickupBurstRed,
        Greencolor = Palette.BlockGreen,
        Redcolor = Palette.BlockRed,
    }));

    // A side figure standing at the given spot, turned to face the point of the ring it throws toward.
    private static SceneObject SideFigureAt(SceneRuntime rt, string name, BoxerLook look, Vector3 position, Vector3 facing, AnimationController graph)
    {
        var root = SideFigure.Build(rt, name, look, graph).Root;
        root.Transform.Position = position;
        Vector3 toRing = facing - position;
        toRing.Y = 0f;
        root.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toRing));
        root.AddBehaviour<callCourotine>();
        return root;
    }

    /// <summary>
    /// The point a boxer's power marker follows: above the head and a little to the boxer's own left. The two face
    /// each other, so in an exchange seen end-on their markers part to either side instead of covering each other.
    /// </summary>
    private static SceneObject PowerPoint(SceneRuntime rt, BoxerParts boxer)
    {
        var point = rt.Create("Power Point", boxer.Root);
        point.Transform.LocalPosition = new Vector3(-0.7f, 2.55f, 0f);
        return point;
    }

    // What every boxer carries on its root: colour stages, ragdoll and its holder, power, and the blow receiver.
    private static void Fighter(BoxerParts boxer, bool isPlayer)
    {
        var root = boxer.Root;
        root.AddBehaviour(new changeMaterial { MainMaterial = boxer.BodyMaterial });
        var ragdoll = root.AddBehaviour(new myRagdoll { anim = boxer.Animation, isPlayer = isPlayer });
        root.AddBehaviour(new Manager { myRagdoll = ragdoll });
        root.AddBehaviour(new getPower { isPlayer = isPlayer });
        boxer.Model.AddBehaviour(new eventCall { isPlayer = isPlayer, headPos = boxer.HeadPosition });
    }
}
