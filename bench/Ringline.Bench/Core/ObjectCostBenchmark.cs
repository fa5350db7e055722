using BenchmarkDotNet.Attributes;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Bench.Core;

/// <summary>
/// What a scene object costs on the heap when a scene is loaded again: a scene of 100 objects of one kind under
/// one parent, reloaded over itself, the old scene's teardown included. The allocated bytes per operation, less
/// those of <c>Empty</c>, divided by 100 are one object's cost: a plain 3D object, an interface rectangle, and a
/// rectangle with an image or a label.
/// </summary>
[MemoryDiagnoser]
public class ObjectCostBenchmark
{
    private const int Count = 100;
    private SceneRuntime _runtime = null!;

    [Params("Empty", "Object", "Rectangle", "RectangleWithImage", "RectangleWithLabel")]
    public string Kind { get; set; } = "Object";

    [GlobalSetup]
    public void Setup()
    {
        string kind = Kind;
        var scenes = new SceneCatalog().Add(0, "objects", rt =>
        {
            bool element = kind.StartsWith("Rectangle");
            var parent = element ? rt.Create("canvas").AddBehaviour<UiCanvas>().SceneObject : rt.Create("root");
            if (kind == "Empty") return;
            for (int i = 0; i < Count; i++)
            {
                var obj = rt.Create("object", parent);
                if (!element) continue;
                obj.AddBehaviour<UiRect>();
                if (kind == "RectangleWithImage") obj.AddBehaviour<UiImage>();
                if (kind == "RectangleWithLabel") obj.AddBehaviour<UiLabel>();
            }
        });
        _runtime = new SceneRuntime(new RuntimeOptions { Scenes = scenes });
        _runtime.Screen.Width = 1280;
        _runtime.Screen.Height = 720;
        for (int i = 0; i < 3; i++)
        {
            _runtime.LoadSceneNow(0);
            _runtime.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public long Reload()
    {
        _runtime.LoadSceneNow(0);
        return _runtime.LastSceneLoadAllocatedBytes;
    }
}
