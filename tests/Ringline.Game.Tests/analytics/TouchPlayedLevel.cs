using System.Numerics;
using Ringline.Engine.Analytics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Rendering;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content;
using Ringline.Game.Content.Fight;

namespace Ringline.Game.Tests.Analytics;

/// <summary>
/// The game's own fight scenes, run headless with an in-memory analytics outbox and played by one scripted
/// finger: it taps the controls at their centres once they have grown in and a person could read them, and
/// draws strokes over the ring floor. Rounds are fresh loads of the fight scene, as in the game, so the two
/// analytics controllers of the first scene serve every later one.
/// </summary>
internal sealed class TouchPlayedLevel : IDisposable
{
    public const float Frame = 1f / 60f;
    private const int Finger = 0;

    /// <summary>A person needs a moment to read a control before pressing it.</summary>
    private const float ReadingSeconds = 0.5f;

    /// <summary>How far the finger moves between two frames while drawing, in world units over the ring.</summary>
    private const float StrokeStep = 0.7f;

    private const float LongestStroke = 5f;

    /// <summary>How far from the ring's middle the finger draws, inside the ropes.</summary>
    private const float Reach = FightRing.DrawHalfSize - 0.4f;

    public readonly Log Log = Log.InMemory(verbose: true);
    public readonly AnalyticsOutbox Outbox;
    public readonly MemoryKeyValueStore Store = new();
    public readonly ScriptedInput Input = new();

    /// <summary>The run's round records, shared by the fight scenes like the asset that outlives them.</summary>
    public readonly RoundSystemSO Rounds = new();

    public readonly SceneRuntime Runtime;

    public TouchPlayedLevel(int level, float ink, int seed)
    {
        ResetControllers();
        Outbox = AnalyticsOutbox.InMemory(Log);
        Store.SetInt("_onLevel", level);
        Store.SetFloat("_inkTotalCapacity", Math.Max(ink, 1f));
        Store.SetFloat("_totalInkPresent", ink);
        // The tutorials were seen on an earlier visit; their hints would only cover the ring.
        Store.SetInt("dragToMoveTut", 1);
        Store.SetInt("dragToCollectTut", 1);
        Runtime = new SceneRuntime(new RuntimeOptions
        {
            Log = Log,
            Analytics = Outbox,
            Store = Store,
            Input = Input,
            Seed = seed,
            Scenes = GameScenes.Build(Rounds),
        });
        Runtime.Screen.Width = 1280;
        Runtime.Screen.Height = 720;
    }

    /// <summary>The controllers outlive scenes in a static field; a fight from an earlier test must not answer for this one.</summary>
    public static void ResetControllers()
    {
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
    }

    public gameManager Match => gameManager.Instance ?? throw new InvalidOperationException("no fight scene is running");

    public int StoredLevel => Store.Read(SavedProgress.OnLevel);

    // ----- frames -----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="seconds"/> of the game clock (before slow motion).</summary>
    public bool StepUntil(Func<bool> condition, double seconds)
    {
        double end = Runtime.Time.UnscaledTimeAsDouble + seconds;
        while (!condition())
        {
            if (Runtime.Time.UnscaledTimeAsDouble >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>Loads the fight scene of <paramref name="buildIndex"/> and runs its first frame.</summary>
    public void EnterFight(int buildIndex)
    {
        Runtime.LoadSceneNow(buildIndex);
        Step();
    }

    // ----- the analytics outbox -----

    /// <summary>Everything the game has sent so far, oldest first, in a readable form: see <see cref="Describe"/>.</summary>
    public List<string> Events()
    {
        Assert.True(Outbox.Flush(TimeSpan.FromSeconds(10)), "the outbox did not store the game's events within 10 s");
        var events = new List<string>();
        foreach (var entry in Outbox.ReadEntries()) events.Add(Describe(entry));
        return events;
    }

    /// <summary>"progression start Level3", "attribution LevelStart LevelStart=3" and the like.</summary>
    public static string Describe(OutboxEntry entry)
    {
        using var payload = System.Text.Json.JsonDocument.Parse(entry.PayloadJson);
        var root = payload.RootElement;
        if (entry.Client == ProgressionClient.ClientName)
            return $"progression {root.GetProperty("status").GetString()} {root.GetProperty("progression").GetString()}";
        var values = new List<string>();
        foreach (var property in root.EnumerateObject()) values.Add($"{property.Name}={property.Value.GetString()}");
        return $"{entry.Client} {entry.Name} {string.Join(",", values)}";
    }

    /// <summary>What the game sends at the start of a round of <paramref name="level"/>: game analytics first, attribution second.</summary>
    public static string[] StartEvents(int level) => [$"progression start Level{level}", $"attribution LevelStart LevelStart={level}"];

    public static string[] CompleteEvents(int level) => [$"progression complete Level{level}", $"attribution LevelComplete LevelComplete={level}"];

    // ----- controls -----

    /// <summary>Taps the control once it is on screen, grown to full size and has been readable for a moment.</summary>
    public void Tap(string controlName, double withinSeconds = 30)
    {
        UiButton? button = null;
        double readableSince = -1;
        bool Ready()
        {
            button ??= FindButton(controlName);
            if (button == null || !Pressable(button))
            {
                readableSince = -1;
                return false;
            }
            double now = Runtime.Time.UnscaledTimeAsDouble;
            if (readableSince < 0) readableSince = now;
            return now - readableSince >= ReadingSeconds;
        }
        Assert.True(StepUntil(Ready, withinSeconds), $"the control \"{controlName}\" could not be pressed within {withinSeconds} s");
        var centre = button!.Rect.ScreenRect.Center;
        Input.Press(Finger, centre);
        Step();
        Input.Release(Finger);
        Step();
    }

    /// <summary>True when the control is on screen, at full size and not covered.</summary>
    public bool CanPress(string controlName) => FindButton(controlName) is { } button && Pressable(button);

    private UiButton? FindButton(string name)
    {
        foreach (var o in Runtime.Objects)
            if (!o.IsDestroyed && o.Name == name && o.GetBehaviour<UiButton>() is { } button) return button;
        return null;
    }

    private bool Pressable(UiButton button)
    {
        if (button.IsDestroyed || !button.AcceptsClicks || !button.Rect.IsLaidOut) return false;
        // A panel that pops in from nothing is pressed once it has its size.
        for (var t = button.Transform; t != null; t = t.Parent)
            if (t.LocalScale.X < 0.98f) return false;
        return Runtime.Ui.HitTest(button.Rect.ScreenRect.Center) == button.Rect;
    }

    /// <summary>The start control, then the countdown to the start of play.</summary>
    public void StartRound()
    {
        Tap("Start Button");
        Assert.True(StepUntil(() => Match.startGame, 10), "play did not start after the countdown");
    }

    // ----- playing a round -----

    /// <summary>
    /// Plays until the round ends, the way a player who wants to win does: into the opponent when level or
    /// ahead (a tie lets the player throw the blows), toward the block in the ring when behind, away from the
    /// opponent when behind with no block about. True when the round went to the player; false when it went
    /// to the opponent or the opponent kept out of reach for <paramref name="withinSeconds"/>.
    /// </summary>
    public bool PlayRoundToWin(double withinSeconds = 120)
    {
        var match = Match;
        bool ended = StepUntil(() =>
        {
            if (!match.EndGame && IsIdle(match) && PlanWinningStroke(match) is { } stroke) Draw(stroke, match);
            return match.EndGame;
        }, withinSeconds);
        return ended && CurrentRecord().player;
    }

    /// <summary>
    /// Draws back and forth over the ring without lifting the finger until the round ends, which it does when
    /// the ink runs dry (or sooner, should the opponent knock the boxer out meanwhile); then lifts the finger.
    /// True when the round went to the opponent.
    /// </summary>
    public bool LoseRound(double withinSeconds = 120)
    {
        var match = Match;
        Assert.True(StepUntil(() => IsIdle(match), 10), "the boxer never stood ready to draw");
        var camera = MainCamera();
        Vector3 me = Flat(match.player.Transform.Position);
        Vector3 a = ClampToRing(me + new Vector3(0f, 0f, 1f)), b = ClampToRing(me + new Vector3(1.5f, 0f, 1f));
        if (Vector3.Distance(a, b) < 1f) b = ClampToRing(me + new Vector3(-1.5f, 0f, 1f));
        if (!OnDrawingSurface(Screen(camera, a))) (a, b) = (b, a);
        Input.Press(Finger, Screen(camera, a));
        Step();
        int frame = 0;
        bool ended = StepUntil(() =>
        {
            if (match.EndGame) return true;
            Input.Move(Finger, Screen(camera, frame++ % 2 == 0 ? b : a));
            return false;
        }, withinSeconds);
        Input.Release(Finger);
        Step();
        Assert.True(ended, $"the round did not end within {withinSeconds} s of drawing");
        return CurrentRecord().Enemy;
    }

    /// <summary>The result step has shown the level-won or level-lost panel.</summary>
    public bool LevelDecided => canvasManager.Instance is { } panels && (panels.winPanel.ActiveSelf || panels.LossPanel.ActiveSelf);

    /// <summary>
    /// After a round has ended: waits for the result step, and when it brings the next-round panel, takes the
    /// next round (its first frame included). False once the level is decided.
    /// </summary>
    public bool NextRound()
    {
        Assert.True(StepUntil(() => LevelDecided || CanPress("Next Round Button"), 30), "the round ended without a panel");
        if (LevelDecided) return false;
        Tap("Next Round Button");
        Step();
        return true;
    }

    /// <summary>The record of the round this scene plays.</summary>
    public Rounds CurrentRecord()
    {
        var rounds = RoundManager.instance ?? throw new InvalidOperationException("no round manager");
        return Rounds.rounds[rounds.Round - 1];
    }

    private static bool IsIdle(gameManager match) =>
        match.startGame && match.player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.idle;

    // One stroke, one frame per point: press at the first point the drawing surface takes (a power marker may
    // cover the boxer's feet), drag through the rest, lift the finger.
    private void Draw(List<Vector3> stroke, gameManager match)
    {
        var camera = MainCamera();
        int first = 0;
        while (first < stroke.Count - 1 && !OnDrawingSurface(Screen(camera, stroke[first]))) first++;
        Input.Press(Finger, Screen(camera, stroke[first]));
        Step();
        for (int i = first + 1; i < stroke.Count && !match.EndGame; i++)
        {
            Input.Move(Finger, Screen(camera, stroke[i]));
            Step();
        }
        Input.Release(Finger);
    }

    private bool OnDrawingSurface(Vector2 screen) => Runtime.Ui.HitTest(screen)?.SceneObject.Name == "Draw Surface";

    private static List<Vector3>? PlanWinningStroke(gameManager match)
    {
        Vector3 me = Flat(match.player.Transform.Position);
        Vector3 him = Flat(match.enemy.Transform.Position);
        Vector3 target;
        if (match.playerScore >= match.enemyScore) target = Beyond(me, him, 0.4f);
        else if (LiveBlock() is { } block) target = Beyond(me, block, 0.3f);
        else
        {
            Vector3 away = me - him;
            away = away.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(away);
            target = me + away * 3f;
            if (!InsideRing(target)) target = me + new Vector3(-away.Z, 0f, away.X) * 3f;
            if (!InsideRing(target)) target = me - new Vector3(-away.Z, 0f, away.X) * 3f;
        }
        Vector3 path = ClampToRing(target) - me;
        float length = path.Length();
        if (length < 0.3f) return null;
        if (length > LongestStroke)
        {
            path *= LongestStroke / length;
            length = LongestStroke;
        }
        int steps = Math.Max(1, (int)MathF.Ceiling(length / StrokeStep));
        var stroke = new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++) stroke.Add(me + path * (i / (float)steps));
        return stroke;
    }

    private static Vector3 Beyond(Vector3 from, Vector3 to, float overshoot)
    {
        Vector3 toward = to - from;
        float d = toward.Length();
        return d > 1e-3f ? to + toward / d * overshoot : to;
    }

    private static Vector3? LiveBlock()
    {
        var block = newPowerSpawner.Instance?.currentPower;
        if (!SceneObject.Exists(block) || !block!.ActiveInHierarchy) return null;
        var p = block.GetBehaviour<power>();
        if (p == null || p.trigger || p.value < 1) return null;
        Vector3 at = Flat(block.Transform.Position);
        return InsideRing(at) && block.Transform.Position.Y < 1.5f ? at : null;
    }

    private Camera MainCamera() => Runtime.Rendering.MainCamera ?? throw new InvalidOperationException("the fight scene has no main camera");

    private static Vector2 Screen(Camera camera, Vector3 floorPoint)
    {
        Vector3 s = camera.WorldToScreenPoint(floorPoint + new Vector3(0f, FightRing.DrawHeight, 0f));
        return new Vector2(s.X, s.Y);
    }

    private static bool InsideRing(Vector3 p) => MathF.Abs(p.X) <= Reach && MathF.Abs(p.Z) <= Reach;

    private static Vector3 ClampToRing(Vector3 p) => new(Math.Clamp(p.X, -Reach, Reach), 0f, Math.Clamp(p.Z, -Reach, Reach));

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    public void Dispose()
    {
        Runtime.Dispose();
        Outbox.Dispose();
        ResetControllers();
    }
}
