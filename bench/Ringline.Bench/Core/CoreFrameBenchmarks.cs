using BenchmarkDotNet.Attributes;
using Ringline.Engine.Core;

namespace Ringline.Bench.Core;

/// <summary>
/// A headless frame of 500 objects with a frame-tick behaviour each, 100 pending scheduled calls and 100
/// running tweens. Budget: median at most 25 µs and no managed allocation per steady-state frame.
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    private SceneRuntime _runtime = null!;

    private sealed class Ticker : Behaviour
    {
        public float Phase;

        protected override void OnFrame() => Phase += Time.DeltaTime;

        public void Later() => Phase = 0;
    }

    private sealed class Box
    {
        public float Value;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime();
        var boxes = new Box[100];
        for (int i = 0; i < 500; i++)
        {
            var t = _runtime.Create("ticker " + i).AddBehaviour<Ticker>();
            if (i < 100) t.Schedule(nameof(Ticker.Later), 1e6f + i);
        }
        for (int i = 0; i < 100; i++)
        {
            boxes[i] = new Box();
            _runtime.Tweens.Float(boxes[i], 0f, 1f, 1e6f, static (b, v) => b.Value = v);
        }
        for (int i = 0; i < 10; i++) _runtime.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);
}
