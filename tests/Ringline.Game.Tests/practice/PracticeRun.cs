using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Practice;

namespace Ringline.Game.Tests.practice;

/// <summary>
/// The practice scene running headless at 60 frames a second, played with scripted taps as a person's finger
/// would play it. Fight scenes 1 to 5 are empty stand-ins, so that leaving for a fight can be seen.
/// </summary>
internal sealed class PracticeRun : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>A point over the gym, away from every control.</summary>
    public static readonly Vector2 OpenFloor = new(640, 300);

    public PracticeRun(IKeyValueStore? store = null, int seed = 7, RoundSystemSO? rounds = null)
    {
        // The analytics controllers outlive scenes, so one left by an earlier run would keep its place.
        GameAnalyticsController.Instance = null;
        AppsFlyerController.Instance = null;
        Store = store ?? new MemoryKeyValueStore();
        Rounds = rounds ?? new RoundSystemSO();
        var scenes = new SceneCatalog().Add(PracticeScene.BuildIndex, "Practice", rt => PracticeScene.Build(rt, Rounds));
        for (int i = 1; i <= practiceManager.FightSceneCount; i++)
            scenes.Add(i, $"Fight {i}", static rt => rt.Create("Fight stand-in"));
        Runtime = new SceneRuntime(new RuntimeOptions { Store = Store, Input = Input, Scenes = scenes, Seed = seed });
        Runtime.LoadSceneNow(PracticeScene.BuildIndex);
    }

    public ScriptedInput Input { get; } = new();
    public SceneRuntime Runtime { get; }
    public IKeyValueStore Store { get; }
    public RoundSystemSO Rounds { get; }

    public practiceManager Manager => practiceManager.instance!;
    public Ringline.Game.practice Boxer => Ringline.Game.practice.instance!;
    public practiceCanvas Hud => practiceCanvas.instance!;
    public staminaSystem Stamina => Manager.staminaSystem;
    public inkSystem Ink => Manager.inkSystem;
    public MoneySystem Income => Manager.moneySystem;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(Frame);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>A finger down and up again on the next frame (two frames).</summary>
    public void Tap(Vector2 at)
    {
        Input.Press(0, at);
        Runtime.Tick(Frame);
        LastTapAt = Runtime.Time.TimeAsDouble;
        Input.Release(0);
        Runtime.Tick(Frame);
    }

    /// <summary>Game time of the frame the last tap went down in.</summary>
    public double LastTapAt { get; private set; } = double.NaN;

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed since the last tap went down.</summary>
    public void UntilAfterLastTap(double seconds)
    {
        double end = LastTapAt + seconds;
        while (Runtime.Time.TimeAsDouble < end - 1e-6) Runtime.Tick(Frame);
    }

    public void Tap() => Tap(OpenFloor);

    public void Press(UiButton button) => Tap(button.Rect.ScreenRect.Center);

    /// <summary>Taps the open floor, then lets the punch play out until its glove has landed.</summary>
    public void TapAndLand()
    {
        Tap();
        Seconds(0.4f);
    }

    public void Dispose() => Runtime.Dispose();
}
