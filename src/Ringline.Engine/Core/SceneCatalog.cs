namespace Ringline.Engine.Core;

/// <summary>The scenes of the game by build index, each a builder that fills an empty scene.</summary>
public sealed class SceneCatalog
{
    private readonly SortedDictionary<int, (string Name, Action<SceneRuntime> Build)> _scenes = new();

    public SceneCatalog Add(int buildIndex, string name, Action<SceneRuntime> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _scenes[buildIndex] = (name, build);
        return this;
    }

    public bool Contains(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => _scenes.TryGetValue(buildIndex, out var s) ? s.Name : $"scene {buildIndex}";

    public IEnumerable<int> Indices => _scenes.Keys;

    internal Action<SceneRuntime>? BuilderOf(int buildIndex) => _scenes.TryGetValue(buildIndex, out var s) ? s.Build : null;
}
