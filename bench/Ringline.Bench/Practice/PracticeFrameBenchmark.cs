using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Storage;
using Ringline.Game;
using Ringline.Game.Content.Practice;

namespace Ringline.Bench.Practice;

/// <summary>
/// The practice scene headless, a finger tapping the gym every 0.2 s (12 frames): punches land, money and ink
/// are paid with pop-ups, hit sparks and smoke, the stamina runs down and comes back, sweat and glow come
/// and go. One benchmark operation is one frame; the setup plays a minute first, so that the effect pools
/// have grown to the pace of play.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PracticeFrameBenchmark
{
    private const float Frame = 1f / 60f;
    private const int TapEvery = 12;
    private static readonly Vector2 OpenFloor = new(640, 300);

    private SceneRuntime _runtime = null!;
    private ScriptedInput _input = null!;
    private long _frame;
    private int _startMoney;

    [GlobalSetup]
    public void Setup()
    {
        _input = new ScriptedInput();
        var rounds = new RoundSystemSO();
        var scenes = new SceneCatalog().Add(PracticeScene.BuildIndex, "Practice", rt => PracticeScene.Build(rt, rounds));
        _runtime = new SceneRuntime(new RuntimeOptions { Store = new MemoryKeyValueStore(), Input = _input, Scenes = scenes, Seed = 1 });
        _runtime.LoadSceneNow(PracticeScene.BuildIndex);
        for (int i = 0; i < 60 * 60; i++) Step();
        _startMoney = practiceManager.instance!.Money;
        if (_startMoney < 500) throw new InvalidOperationException($"a minute of tapping paid only {_startMoney}");
        if (_runtime.ExceptionCount > 0) throw new InvalidOperationException("the practice scene logged exceptions");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_runtime.ExceptionCount > 0) throw new InvalidOperationException("the practice scene logged exceptions");
        _runtime.Dispose();
    }

    [Benchmark(Description = "practice frame, a tap every 0.2 s")]
    public void Step()
    {
        long f = _frame++;
        int phase = (int)(f % TapEvery);
        if (phase == 0) _input.Press(0, OpenFloor);
        else if (phase == 1) _input.Release(0);
        _runtime.Tick(Frame);
    }
}
