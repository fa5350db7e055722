using BenchmarkDotNet.Attributes;
using Ringline.Engine.Core;
using Ringline.Game;
using Ringline.Game.Content;

namespace Ringline.Bench.Fight;

/// <summary>
/// The next round: the fight scene of level 1 loaded again over itself, as the next-round control does, the old
/// round's teardown included (<see cref="Reload"/>), and with the new round's first frame (<see cref="ReloadAndFirstFrame"/>). The budget for the load is 3 ms and 100 kB; the
/// program's <c>--bench</c> reports the same load as <c>reload_max_ms</c> and <c>reload_max_alloc_bytes</c> over a
/// whole run, where a collection or code not yet optimised can fall inside one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RoundReloadBenchmark
{
    private const float Dt = 1f / 60f;
    private SceneRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime(new RuntimeOptions { Scenes = GameScenes.Build(new RoundSystemSO()), Seed = 1 });
        _runtime.Screen.Width = 1280;
        _runtime.Screen.Height = 720;
        _runtime.LoadSceneNow(1);
        _runtime.Tick(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>The load alone, what the game times (<c>SceneRuntime.LastSceneLoadMilliseconds</c>).</summary>
    [Benchmark]
    public void Reload() => _runtime.LoadSceneNow(1);

    /// <summary>The load and the new round's first frame, where its behaviours set themselves up.</summary>
    [Benchmark]
    public void ReloadAndFirstFrame()
    {
        _runtime.LoadSceneNow(1);
        _runtime.Tick(Dt);
    }
}
