using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content;
using Ringline.Game.Content.Fight;

namespace Ringline.Game.Tests.ui;

/// <summary>
/// The game's own fight scenes, loaded from the scene catalogue and played headless the way a person plays
/// them: fingers press the controls where they are drawn and drag over the ring through the main camera.
/// </summary>
internal sealed class FightScenePlay : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly ScriptedInput Input = new();
    public readonly MemoryKeyValueStore Store = new();
    public readonly RoundSystemSO Rounds;
    public readonly SceneRuntime Runtime;

    public FightScenePlay(int scene = 1, float? ink = 300f, int? level = null, int? money = null, int seed = 1,
        int width = 1280, int height = 720, RoundSystemSO? rounds = null, bool tutorialsSeen = true, Ringline.Engine.Audio.SoundBank? sounds = null,
        SettingsFile? settings = null)
    {
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
        if (ink is float amount)
        {
            Store.SetFloat("_inkTotalCapacity", 300f);
            Store.SetFloat("_totalInkPresent", amount);
        }
        if (level is int l) Store.SetInt("_onLevel", l);
        if (money is int m) Store.SetInt("_Money", m);
        if (tutorialsSeen)
        {
            Store.SetInt("dragToMoveTut", 1);
            Store.SetInt("dragToCollectTut", 1);
        }
        Rounds = rounds ?? new RoundSystemSO();
        Runtime = new SceneRuntime(new RuntimeOptions { Input = Input, Store = Store, Seed = seed, Scenes = GameScenes.Build(Rounds), Sounds = sounds, Settings = settings });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Runtime.LoadSceneNow(scene);
        Step();
    }

    public gameManager Match => gameManager.Instance!;
    public canvasManager Hud => canvasManager.Instance!;
    public canvasAnimation Banners => canvasAnimation.instance!;
    public cameraManagerr Cameras => cameraManagerr.Instance!;
    public GameTime Time => Runtime.Time;

    /// <summary>Runs after every frame this driver steps (a test that watches the scene frame by frame).</summary>
    public Action? AfterFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(Frame);
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed (slow motion counts slower).</summary>
    public void StepGameSeconds(double seconds)
    {
        double end = Time.TimeAsDouble + seconds;
        int guard = 0;
        while (Time.TimeAsDouble < end - 1e-6 && guard++ < 200_000) Step();
    }

    public bool StepUntil(Func<bool> condition, double realSeconds = 120)
    {
        int frames = (int)(realSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public T Find<T>(string objectName) where T : class =>
        Runtime.Find(objectName)?.GetBehaviour<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    public UiButton Button(string name) => Find<UiButton>(name);

    /// <summary>A finger taps the control where it is drawn (press one frame, release the next).</summary>
    public void Tap(UiButton button)
    {
        if (!button.Rect.IsLaidOut) throw new InvalidOperationException($"'{button.Name}' is not on screen");
        Vector2 at = button.Rect.ScreenRect.Center;
        Input.Press(0, at);
        Step();
        Input.Release(0);
        Step();
    }

    /// <summary>Taps the start control and steps until play has begun.</summary>
    public void StartPlay()
    {
        Tap(Button("Start Button"));
        if (!StepUntil(() => Match.startGame, 10)) throw new InvalidOperationException("play did not start");
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Runtime.Rendering.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A finger presses at the first ring point, drags through the others one frame each, and lifts.</summary>
    public void Stroke(params Vector3[] points)
    {
        Input.Press(0, ScreenOf(points[0]));
        Step();
        for (int i = 1; i < points.Length; i++)
        {
            Input.Move(0, ScreenOf(points[i]));
            Step();
        }
        Input.Release(0);
        Step();
    }

    /// <summary>A straight stroke from the player's boxer to a ring point, in steps of about half a unit.</summary>
    public void StrokeTo(Vector3 target)
    {
        Vector3 from = Match.player.Transform.Position;
        from.Y = target.Y = FightRing.DrawHeight;
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, target) / 0.5f));
        var points = new Vector3[steps + 1];
        for (int i = 0; i <= steps; i++) points[i] = Vector3.Lerp(from, target, i / (float)steps);
        Stroke(points);
    }

    /// <summary>
    /// From the start of play: walk straight at the opponent (who backs into the far rope along that line) and
    /// keep drawing at him until the round ends. Returns when a fighter is down, or earlier once <paramref name="until"/> holds.
    /// </summary>
    public void PlayerKnocksOutOpponent(double realSeconds = 90, Func<bool>? until = null)
    {
        if (!ChaseOpponentUntil(() => Match.EndGame || (until != null && until()), realSeconds))
            throw new InvalidOperationException($"no knock-out: power {Match.playerScore} to {Match.enemyScore}");
    }

    /// <summary>Plays the round out to a knock-out by the given side: the player chases and lands, or the far
    /// stronger opponent comes for the player and lands every blow.</summary>
    public void PlayRoundOutTo(bool playerWins)
    {
        if (playerWins)
        {
            PlayerKnocksOutOpponent();
            return;
        }
        Match.setEnemyScore(15, false);
        if (!StepUntil(() => Match.EndGame, 90)) throw new InvalidOperationException("the opponent won no knock-out");
    }

    /// <summary>Walks at the opponent whenever the player stands idle and ahead, until the condition holds.</summary>
    public bool ChaseOpponentUntil(Func<bool> condition, double realSeconds = 90) =>
        StepUntil(() =>
        {
            if (condition()) return true;
            var state = Match.player.GetBehaviour<playerState>()!.PlayerState;
            if (state == playerState.pState.idle && Match.playerScore >= Match.enemyScore)
            {
                Vector3 him = Match.enemy.Transform.Position;
                Vector3 me = Match.player.Transform.Position;
                Vector3 toward = him - me;
                toward.Y = 0f;
                if (toward.Length() > 0.6f) StrokeTo(him + Vector3.Normalize(toward) * 0.4f);
            }
            return condition();
        }, realSeconds);

    public void Dispose()
    {
        Runtime.Dispose();
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
    }
}
