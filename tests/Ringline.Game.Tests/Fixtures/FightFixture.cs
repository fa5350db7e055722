/*
 * Assembles a whole fight in a headless runtime from a FightSetup and gives tests handles to its
 * parts. The constructor seeds the key-value store, creates the runtime, builds the scene between
 * BeginBuild and EndBuild, and steps one frame, so a test receives a scene that has already
 * ticked. Tests then call StartPlay to get past the countdown, and the finger helpers turn floor
 * points into screen points and step a frame after each input. The build order matters, because
 * later parts take references to earlier ones. Dispose the fixture after use, since the analytics
 * instances it clears are static.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Navigation;
using Ringline.Engine.Physics;
using Ringline.Engine.Puppet;
using Ringline.Engine.Rendering;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;

namespace Ringline.Game.Tests.Fixtures;

/// <summary>
/// A small but complete fight scene, played headless: a floor on the drawing layer under a camera, two boxers
/// with bodies, power labels and animation controllers that play exchanges of blows, a navigation mesh, a side
/// figure that throws blocks, the ink bar, the tutorials, the round tally and the HUD. Fingers are scripted
/// and land on the floor through the camera, as a player's would.
/// </summary>
internal sealed class FightFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int FloorLayer = 8;
    /// <summary>
    /// Layers are indexes, while masks are bits: the floor's mask is 1 &lt;&lt; 8 = 256 and the
    /// blocks' is 1 &lt;&lt; 9 = 512.
    /// </summary>
    public const int BlockLayer = 9;
    public static readonly Vector3 CameraPosition = new(0f, 13f, -9f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 0.5f);

    public readonly FightSetup Setup;
    public readonly ScriptedInput Input = new();
    public readonly MemoryKeyValueStore Store = new();
    public readonly SceneRuntime Runtime;

    /// <summary>
    /// The fields marked null! are filled by Build, which the constructor runs, so tests can use
    /// them without null checks.
    /// </summary>
    public gameManager Game = null!;
    public DrawLine Draw = null!;
    public inkManager Ink = null!;
    public SceneObject Player = null!;
    public SceneObject Enemy = null!;
    public playerState PlayerState = null!;
    public enemyManager Opponent = null!;
    public EnemyAiMoveMent OpponentMove = null!;
    public NavigationAgent Agent = null!;
    public AnimationPlayer PlayerAnim = null!;
    public AnimationPlayer EnemyAnim = null!;
    public AnimationPlayer InkBarAnim = null!;
    public UiImage InkFill = null!;
    public UiImage EnemyInkFill = null!;
    public newPowerSpawner Spawner = null!;
    public powerSpawner AreaSpawner = null!;
    public AnimationPlayer ThrowerAnim = null!;
    public SceneObject ThrowingHand = null!;
    public RoundManager RoundManager = null!;
    public Camera Camera = null!;
    public SceneObject MoveTutorial = null!, CollectTutorial = null!, Confetti = null!;
    public Material PlayerSkin = null!, EnemySkin = null!;
    public AnimationController FighterController = null!;
    public AnimationOverride FightingOverride = null!;
    public readonly FightHud Hud = new();

    public FightFixture(FightSetup? setup = null)
    {
        Setup = setup ?? new FightSetup();
        // The analytics controllers outlive scenes; a fight from an earlier test must not answer for this one.
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
        // Saved values go in before the scene exists, so behaviours find them as soon as they
        // start. A setting left null writes no key, which leaves that value to the game's own
        // handling of a missing entry.
        if (Setup.Level is int level) Store.SetInt("_onLevel", level);
        if (Setup.Ink is float ink) Store.SetFloat("_totalInkPresent", ink);
        if (Setup.Capacity is float capacity) Store.SetFloat("_inkTotalCapacity", capacity);
        if (Setup.MoveTutorialSeen) Store.SetInt("dragToMoveTut", 1);
        if (Setup.CollectTutorialSeen) Store.SetInt("dragToCollectTut", 1);

        // Verbose: some fight tests still look for the game's diagnostic lines.
        Runtime = new SceneRuntime(new RuntimeOptions { Input = Input, Store = Store, Seed = Setup.Seed, Log = Log.InMemory(verbose: true) });
        // The same size as the HUD canvas's reference resolution, so one interface unit is one
        // pixel.
        Runtime.Screen.Width = 1280;
        Runtime.Screen.Height = 720;
        Runtime.BeginBuild();
        Build();
        Runtime.EndBuild();
        // Runs the first frame here, so a test never sees the scene before its first tick.
        Step();
    }

    public Log Log => Runtime.Log;
    public GameTime Time => Runtime.Time;

    // ----- driving the scene -----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed (slow motion counts slower).</summary>
    public void StepGameSeconds(float seconds)
    {
        // The target is measured on the scene's clock and not in frames: at half speed, one game
        // second takes about 120 steps.
        double end = Time.TimeAsDouble + seconds;
        // Caps the loop at 100,000 frames, so a clock that stands still cannot hang the test; the
        // method then returns without an error. The 1e-6 tolerance in the loop stops a tiny
        // rounding shortfall from costing an extra frame.
        int guard = 0;
        while (Time.TimeAsDouble < end - 1e-6 && guard++ < 100_000) Step();
    }

    /// <summary>Steps until the condition holds; false when it never did within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        // The condition is tested before each step, so one that already holds costs no frame. The
        // default budget of 3000 frames is 50 seconds of ticks.
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        // Tests once more, because the last step of the loop may have made the condition true.
        return condition();
    }

    /// <summary>The start control, then the countdown to the start of play.</summary>
    public void StartPlay()
    {
        Game.startTheGame();
        // The countdown gets 600 frames, or 10 seconds of ticks. Throwing here makes a fight that
        // never starts fail at once, and not later in some unrelated assertion.
        if (!StepUntil(() => Game.startGame, 600)) throw new InvalidOperationException("play did not start");
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        // Drops the depth, since a finger has just a position on the screen.
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector3 floorPoint)
    {
        Input.Press(0, ScreenOf(floorPoint));
        Step();
    }

    public void DragTo(Vector3 floorPoint)
    {
        Input.Move(0, ScreenOf(floorPoint));
        Step();
    }

    public void Release()
    {
        Input.Release(0);
        Step();
    }

    /// <summary>Press at the first point, drag through the others one frame each, release.</summary>
    public void Stroke(params Vector3[] points)
    {
        // Needs at least one point. A stroke of n points takes n + 1 frames: three points give one
        // press, two drags and one release, four frames in all. A single point is a press and
        // release with no drag between.
        Press(points[0]);
        for (int i = 1; i < points.Length; i++) DragTo(points[i]);
        Release();
    }

    /// <summary>Where the camera's ray through the pointer meets the floor, as the drawn path records it.</summary>
    public Vector3 FloorUnder(Vector3 floorPoint)
    {
        // Goes to the screen and back, so the result carries the same rounding as a real touch and
        // suits comparison with drawn points. The mask lets the ray pass through colliders on
        // other layers. A point above or below the floor's surface comes back as the spot the
        // camera sees behind or before it.
        var ray = Camera.ScreenPointToRay(ScreenOf(floorPoint));
        if (!Runtime.Physics.Raycast(ray, out var hit, float.PositiveInfinity, 1 << FloorLayer)) throw new InvalidOperationException("off the floor");
        return hit.Point;
    }

    /// <summary>
    /// Relies on the order in which Fighter creates children: model 0, puppet 1, torso 2. Inserting
    /// a child before these breaks this lookup and the one for the body.
    /// </summary>
    public PuppetController PuppetOf(SceneObject fighter) => fighter.Transform.GetChild(1).SceneObject.GetBehaviour<PuppetController>()!;

    /// <summary>
    /// Takes the torso's body at child 2. The player's optional guard also has a body, but it comes
    /// later, at child 3.
    /// </summary>
    public RigidBody BodyOf(SceneObject fighter) => fighter.Transform.GetChild(2).SceneObject.GetBehaviour<RigidBody>()!;

    public int Count(string name)
    {
        int n = 0;
        // Skips destroyed objects, which may still be in the list. Names must match exactly, so
        // Count("Power Block") counts blocks and not their parts.
        foreach (var o in Runtime.Objects)
            if (!o.IsDestroyed && o.Name == name) n++;
        return n;
    }

    public void Dispose()
    {
        // The runtime goes first and the static references after it, so no later test can reach
        // controllers that belonged to this scene.
        Runtime.Dispose();
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
    }

    // ----- the scene -----

    private void Build()
    {
        var rt = Runtime;
        var analytics = rt.Create("Analytics");
        analytics.AddBehaviour<GameAnalyticsController>();
        analytics.AddBehaviour<AppsFlyerController>();

        var cameraObject = rt.Create("Main Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        Camera = cameraObject.AddBehaviour<Camera>();

        var floor = rt.Create("Floor");
        floor.Layer = FloorLayer;
        // The box is 0.2 high and centred at -0.1, so its top face lies at y = 0, the height at
        // which the fighters stand.
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(30f, 0.2f, 30f) });
        rt.Navigation.Mesh = NavigationMesh.RingFloor(Vector3.Zero, 8f, 0.5f);

        // Must come before the fighters, whose animation players take FighterController, and
        // before the enemyManager, which takes FightingOverride.
        BuildControllers();
        // Two materials, so that recolouring one fighter leaves the other alone.
        PlayerSkin = new Material("player skin", Vector4.One);
        EnemySkin = new Material("enemy skin", Vector4.One);
        Player = Fighter("Player", Setup.PlayerStart, isPlayer: true, PlayerSkin, out PlayerAnim);
        Enemy = Fighter("Enemy", Setup.EnemyStart, isPlayer: false, EnemySkin, out EnemyAnim);
        PlayerState = Player.AddBehaviour(new playerState { PlayerState = playerState.pState.idle });

        Agent = Enemy.AddBehaviour(new NavigationAgent { UpdateRotation = false, StoppingDistance = 0.1f });
        OpponentMove = Enemy.AddBehaviour(new EnemyAiMoveMent { agent = Agent, player = Player, EnemyAnim = EnemyAnim });
        Opponent = Enemy.AddBehaviour(new enemyManager
        {
            anim = EnemyAnim,
            player = Player,
            animatorOverride = FightingOverride,
            halfExtent = Setup.SearchHalfExtent,
            blockLM = 1 << BlockLayer,
            enemyMode = enemyManager.eMode.Run,
        });

        var block = BlockTemplate();
        // Needs both fighters, because it adds the enemy's ink manager and passes the two to the
        // HUD. It also sets Ink, which DrawLine receives at the end of the build, and returns the
        // labels that the gameManager needs.
        BuildHud(out var playerText, out var enemyText);
        BuildSpawners(block);

        var rounds = rt.Create("Rounds");
        RoundManager = rounds.AddBehaviour(new RoundManager
        {
            roundSystemSO = Setup.Rounds,
            playerTicks = Ticks(rounds, "player tick"),
            enemyTicks = Ticks(rounds, "enemy tick"),
            playerTicksRound = Ticks(rounds, "player panel tick"),
            enemyTicksRound = Ticks(rounds, "enemy panel tick"),
        });

        // These three start inactive, so a test can tell whether the game has shown them by
        // checking whether they are active.
        MoveTutorial = Hidden("Drag To Move");
        CollectTutorial = Hidden("Drag To Collect");
        Confetti = Hidden("Confetti");

        var manager = rt.Create("Game Manager");
        Game = manager.AddBehaviour(new gameManager
        {
            player = Player,
            enemy = Enemy,
            playerText = playerText,
            enemyText = enemyText,
            startScorePlayer = Setup.StartScorePlayer,
            startScoreEnemy = Setup.StartScoreEnemy,
            playerScore = Setup.InitialPlayerScore,
            enemyScore = Setup.InitialEnemyScore,
            playerMats = Colours(Setup.PlayerColours, 0),
            enemyMats = Colours(Setup.EnemyColours, 100),
            greenEffect = Effect("Gain Effect"),
            redEffect = Effect("Loss Effect"),
            hit = Effect("Blow Effect"),
            playerAnim = PlayerAnim,
            EnemyAnim = EnemyAnim,
            dragToMoveTut = MoveTutorial,
            dragToCollectTut = CollectTutorial,
            confetti = Confetti,
            cameraLayerMaskEnd = 1,
        });

        var line = rt.Create("Drawn Line").AddBehaviour(new LineRenderer { FacesCamera = false });
        var trail = rt.Create("Finger Trail").AddBehaviour(new TrailRenderer());
        // Added to the player after Fighter has returned, so it follows the existing children and
        // leaves the puppet and torso at indexes 1 and 2.
        var gloves = rt.Create("Gloves Marker", Player);
        gloves.Transform.LocalPosition = new Vector3(0f, 1.4f, 0.4f);
        gloves.SetActive(false);
        var aim = rt.Create("Aim Pivot");
        // Created last because it gathers the player, enemy, ink manager and line objects. Until
        // this assignment the HUD's pointer listeners have no Draw to call.
        Draw = manager.AddBehaviour(new DrawLine
        {
            Line = line,
            drawMask = 1 << FloorLayer,
            objectToMove = Player,
            speed = Setup.Speed,
            Enemy = Enemy,
            playerAnim = PlayerAnim,
            Trail = trail,
            gloves = gloves,
            t = aim,
            TrailYPos = 0.1f,
            inkManager = Ink,
        });
    }

    /// <summary>
    /// Set at the start of BuildHud and read by Label, so Label cannot be used before it.
    /// </summary>
    private SceneObject hudCanvas = null!;

    private void BuildHud(out UiLabel playerText, out UiLabel enemyText)
    {
        var rt = Runtime;
        hudCanvas = rt.Create("Canvas");
        hudCanvas.AddBehaviour(new UiCanvas { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 0f });

        // The drawing surface: the whole screen, under everything else on the HUD.
        var surface = rt.Create("Draw Surface", hudCanvas);
        surface.AddBehaviour<UiRect>().Stretch();
        var pointer = surface.AddBehaviour<UiPointerEvents>();
        // The lambdas read the Draw field when a finger event arrives, not when they are
        // registered. That is why they can be added here, while Draw is still null. Passing
        // Draw.pointerDown directly would fail at this point.
        pointer.PointerDown.AddListener(_ => Draw.pointerDown());
        pointer.Drag.AddListener(_ => Draw.onClick());
        pointer.PointerUp.AddListener(_ => Draw.pointerUp());

        playerText = Label("Player Power");
        enemyText = Label("Enemy Power");

        var bar = rt.Create("Ink Bar", hudCanvas);
        bar.AddBehaviour<UiRect>();
        // The controller has one state and no transitions, so "Blink" is a flag that tests can
        // read through InkBarAnim and it does not change the state.
        var inkBar = new AnimationController("ink bar").AddBool("Blink");
        inkBar.AddLayer("base").AddState("Still", new AnimationClip("still", 1f, loop: true));
        InkBarAnim = bar.AddBehaviour(new AnimationPlayer { Controller = inkBar });
        var fill = rt.Create("Ink Fill", bar);
        fill.AddBehaviour<UiRect>();
        // RaycastTarget is off so that a finger over the bar reaches the drawing surface beneath.
        // The enemy's fill does the same.
        InkFill = fill.AddBehaviour(new UiImage { FillMethod = UiFillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });
        Ink = bar.AddBehaviour(new inkManager { inkFill = InkFill, inkBarAnimator = InkBarAnim });

        var enemyFill = rt.Create("Enemy Ink Fill", hudCanvas);
        enemyFill.AddBehaviour<UiRect>();
        EnemyInkFill = enemyFill.AddBehaviour(new UiImage { FillMethod = UiFillMethod.Horizontal, RaycastTarget = false });
        Enemy.AddBehaviour(new EnemyInkManager { inkFill = EnemyInkFill, inkTotalCapacity = 1f, rate = 0.01f });

        Hud.Build(rt, hudCanvas, Player, Enemy);
    }

    private UiLabel Label(string name)
    {
        var o = Runtime.Create(name, hudCanvas);
        o.AddBehaviour<UiRect>();
        return o.AddBehaviour<UiLabel>();
    }

    private SceneObject Hidden(string name)
    {
        var o = Runtime.Create(name);
        o.SetActive(false);
        return o;
    }

    private static SceneObject[] Ticks(SceneObject parent, string name)
    {
        var rt = parent.Runtime;
        // The array order follows the names: index 0 holds the tick ending in 1, index 1 the one
        // ending in 2.
        return new[] { rt.Create(name + " 1", parent), rt.Create(name + " 2", parent) };
    }

    /// <summary>Distinct, recognisable stage colours: stage k has red k × 10 (+ an offset per fighter).</summary>
    public static List<RGBA8> Colours(int count, int offset)
    {
        var list = new List<RGBA8>();
        // With offset 0, stage 3 has red 30; with offset 100 it has red 130. A byte ends at 255,
        // so offset 100 has room for 16 stages (the last is 250), and more than 10 stages at
        // offset 0 would reach the reds of the other fighter.
        for (int k = 0; k < count; k++) list.Add(new RGBA8((byte)(offset + k * 10), 50, 60));
        return list;
    }

    /// <summary>
    /// The template makes an empty object with the given name, so a test can see that an effect was
    /// spawned by passing that name to Count.
    /// </summary>
    private static Template Effect(string name) => new(name, rt => rt.Create(name));

    // The fighters share one graph. "hit": the player attacks while the opponent's fighting override plays the
    // being-hit clip, whose events land the blows on the opponent; "takeHit" the other way round.
    private void BuildControllers()
    {
        // Both clips last 1 second, so attacker and victim finish the exchange together.
        var attack = new AnimationClip("attack combination", 1f);
        var beingHit = new AnimationClip("being hit", 1f);
        // The events call eventCall.Blood by name on the model that plays this clip. Blow times
        // should lie between 0 and the clip's length of 1.
        foreach (float at in Setup.BlowTimes) beingHit.AddEvent(at, nameof(eventCall.Blood));

        var c = new AnimationController("fighter")
            .AddFloat("x").AddFloat("z").AddFloat("playerHit").AddFloat("enemyHit")
            .AddBool("hit").AddBool("takeHit").AddBool("walk")
            .AddTrigger("idle").AddTrigger("win");
        var body = c.AddLayer("base");
        var idle = body.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var fightA = body.AddState("Fight A", attack).AddHook(new check());
        var fightB = body.AddState("Fight B", beingHit).AddHook(new check());
        // No transition leads here, so game code has to play the state by name. With no exit time
        // either, a fighter stays down until the "idle" or "win" trigger fires.
        body.AddState("Knocked Out", new AnimationClip("knocked out", 1.5f));
        var victory = body.AddState("Victory", new AnimationClip("victory", 1f, loop: true));
        // "hit" and "takeHit" are bools, not triggers: they stay set until code clears them, and a
        // flag still true on the return to Idle starts the fight state again. Zero duration
        // switches states without a blend.
        idle.AddTransition(fightA).WhenTrue("hit").WithDuration(0f);
        idle.AddTransition(fightB).WhenTrue("takeHit").WithDuration(0f);
        fightA.AddTransition(idle).AtExitTime(1f).WithDuration(0f);
        fightB.AddTransition(idle).AtExitTime(1f).WithDuration(0f);
        body.AddAnyStateTransition(idle).WhenTriggered("idle").WithDuration(0f);
        body.AddAnyStateTransition(victory).WhenTriggered("win").WithDuration(0f);
        // At weight 0 the layer adds nothing to the pose until code raises the weight.
        c.AddLayer("walking", weight: 0f).AddState("Walk", new AnimationClip("walk", 1f, loop: true));

        FighterController = c;
        // Swaps the two clips. A fighter with this override still enters Fight A on "hit", but
        // plays the being-hit clip there, and Fight B plays the attack. States, transitions and
        // hooks stay those of the shared graph.
        FightingOverride = new AnimationOverride(c, "fighting").Override(attack, beingHit).Override(beingHit, attack);
    }

    // Root: state, power, colour, ragdoll. Child 0 the animated model (with the blow receiver and the head),
    // child 1 the puppet, child 2 the physical body.
    private SceneObject Fighter(string name, Vector3 at, bool isPlayer, Material skin, out AnimationPlayer anim)
    {
        var rt = Runtime;
        var root = rt.Create(name);
        root.Transform.Position = at;
        var model = rt.Create(name + " Model", root);
        var head = rt.Create(name + " Head", model);
        head.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        // Sets the out parameter early, because the ragdoll below is given the same player.
        anim = model.AddBehaviour(new AnimationPlayer { Controller = FighterController });
        model.AddBehaviour(new eventCall { isPlayer = isPlayer, headPos = head });
        rt.Create(name + " Puppet", root).AddBehaviour<PuppetController>();
        var torso = rt.Create(name + " Torso", root);
        // While kinematic, the body is not pulled down even though gravity is on; gravity takes
        // hold once something turns the kinematic flag off.
        torso.AddBehaviour(new RigidBody { IsKinematic = true, UseGravity = true });
        // A height of 1.8 centred at 0.9 spans 0 to 1.8, from the fighter's feet to the head
        // object.
        torso.AddBehaviour(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.5f), Center = new Vector3(0f, 0.9f, 0f) });
        torso.AddBehaviour(new MeshRenderer { Material = skin });
        if (isPlayer && Setup.PlayerGuard)
        {
            // An extra collider in front of the upper torso, from 1.4 to 1.8 high. Its front lies
            // at z = 0.45 against the torso's 0.25, so something coming from ahead meets it first.
            // Being created after the torso, it becomes child 3 and leaves the earlier indexes as
            // they were.
            var guard = rt.Create(name + " Guard", root);
            guard.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.25f);
            guard.AddBehaviour(new RigidBody { IsKinematic = true });
            guard.AddBehaviour(new BoxCollider { Size = new Vector3(0.6f, 0.4f, 0.4f) });
        }

        root.AddBehaviour(new changeMaterial { MainMaterial = skin });
        var ragdoll = root.AddBehaviour(new myRagdoll { anim = anim, isPlayer = isPlayer });
        root.AddBehaviour(new Manager { myRagdoll = ragdoll });
        root.AddBehaviour(new getPower { isPlayer = isPlayer });
        return root;
    }

    /// <summary>
    /// The block: tagged "Power" on the block layer, a body that spins and falls, two coloured body parts under
    /// child 0 (sharing the template's one material), three numbered faces, and a trail at child 4.
    /// </summary>
    private Template BlockTemplate()
    {
        // The effect templates are made once and shared by all blocks from this template.
        var drop = Effect("Drop Effect");
        var green = Effect("Pickup Green");
        var red = Effect("Pickup Red");
        // Copied when the template is built, so changing the setup afterwards does not alter
        // blocks spawned later.
        int value = Setup.BlockValue;
        // One material for the body parts of every block, as a designer's template points at one material
        // asset: each block must colour a copy of its own.
        var shared = new Material("block", Vector4.One);
        // The function runs anew for each block, giving it its own objects, while the effects,
        // value and material outside it are shared.
        return new Template("Power Block", rt =>
        {
            var root = rt.Create("Power Block");
            root.Tag = "Power";
            root.Layer = BlockLayer;
            root.Transform.Position = new Vector3(0f, 30f, 0f);
            root.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            root.AddBehaviour(new RigidBody { Mass = 4f });
            root.AddBehaviour(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });
            // Creation order fixes the child indexes: Body 0, the faces 1 to 3, the trail 4. Keep
            // it when adding parts.
            var bodyParts = rt.Create("Body", root);
            rt.Create("Top", bodyParts).AddBehaviour(new MeshRenderer { Material = shared });
            rt.Create("Bottom", bodyParts).AddBehaviour(new MeshRenderer { Material = shared });
            var faces = new WorldText[3];
            for (int i = 0; i < 3; i++) faces[i] = rt.Create("Face " + i, root).AddBehaviour<WorldText>();
            rt.Create("Trail", root).AddBehaviour<TrailRenderer>();
            root.AddBehaviour(new power
            {
                value = value,
                valueText = faces,
                dropEffect = drop,
                getEffectGreen = green,
                getEffectRed = red,
                Greencolor = new Vector4(0f, 0.8f, 0f, 1f),
                Redcolor = new Vector4(0.8f, 0f, 0f, 1f),
            });
            return root;
        });
    }

    private void BuildSpawners(Template block)
    {
        var rt = Runtime;
        // A side figure at the left rope throws toward the ring's centre from its hand (child 2).
        var thrower = rt.Create("Side Figure");
        thrower.Transform.Position = new Vector3(-5f, 0f, 0f);
        // A quarter turn about y points the figure's forward axis from +z to +x, toward the centre
        // from its place at x = -5. The hand's offset of (0, 1.5, 0.3) then puts it at about
        // (-4.7, 1.5, 0).
        thrower.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        // Body and head are empty and serve to put the hand at child 2.
        rt.Create("Side Figure Body", thrower);
        rt.Create("Side Figure Head", thrower);
        ThrowingHand = rt.Create("Side Figure Hand", thrower);
        ThrowingHand.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.3f);

        // The event calls callSpawn by name, so the callCourotine behaviour must sit on the same
        // object as the animation player, as it does below.
        var throwClip = new AnimationClip("throw", 0.6f).AddEvent(0.3f, nameof(callCourotine.callSpawn));
        var figure = new AnimationController("side figure").AddBool("throw").AddBool("rally");
        var layer = figure.AddLayer("base");
        var crowdIdle = layer.AddState("Crowd Idle", new AnimationClip("crowd idle", 2f, loop: true)).AddHook(new goRandom());
        var throwing = layer.AddState("Throwing", throwClip).AddHook(new ThrowState()).AddHook(new Throw());
        var cheer = layer.AddState("Cheer", new AnimationClip("cheer", 0.5f));
        // "throw" and "rally" are bools as well, so one left set sends the figure out of Crowd
        // Idle again after the clip has played and it has returned.
        crowdIdle.AddTransition(throwing).WhenTrue("throw").WithDuration(0f);
        crowdIdle.AddTransition(cheer).WhenTrue("rally").WithDuration(0f);
        throwing.AddTransition(crowdIdle).AtExitTime(1f).WithDuration(0f);
        cheer.AddTransition(crowdIdle).AtExitTime(1f).WithDuration(0f);
        ThrowerAnim = thrower.AddBehaviour(new AnimationPlayer { Controller = figure });
        thrower.AddBehaviour<callCourotine>();

        var spawners = rt.Create("Spawners");
        // The same figure stands in both side lists, so whichever side the spawner picks from, the
        // throw comes from this thrower and its hand.
        Spawner = spawners.AddBehaviour(new newPowerSpawner { power = block, PlayerSideNPC = new[] { thrower }, SEnemySideNPC = new[] { thrower } });
        // Uses the same block template as the other spawner, so blocks from either are built
        // alike.
        AreaSpawner = spawners.AddBehaviour(new powerSpawner { Power = block });
    }
}
