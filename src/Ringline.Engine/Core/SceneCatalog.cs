namespace Ringline.Engine.Core;

/// <summary>The scenes of the game by build index, each a builder that fills an empty scene.</summary>
public sealed class SceneCatalog
{
    // Kept in build-index order. A list of a class rather than a sorted dictionary of tuples: the catalog is made
    // before the window opens, and the library's collections over a value type of the game are compiled at run time,
    // which cost that path more than a search through a dozen scenes ever will.
    private readonly List<Entry> _scenes = new();

    private sealed class Entry(int buildIndex, string name, Action<SceneRuntime> build)
    {
        public readonly int BuildIndex = buildIndex;
        public string Name = name;
        public Action<SceneRuntime> Build = build;
    }

    public SceneCatalog Add(int buildIndex, string name, Action<SceneRuntime> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        int at = 0;
        while (at < _scenes.Count && _scenes[at].BuildIndex < buildIndex) at++;
        if (at < _scenes.Count && _scenes[at].BuildIndex == buildIndex)
        {
            _scenes[at].Name = name;
            _scenes[at].Build = build;
        }
        else
        {
            _scenes.Insert(at, new Entry(buildIndex, name, build));
        }
        return this;
    }

    public bool Contains(int buildIndex) => Find(buildIndex) != null;

    public string NameOf(int buildIndex) => Find(buildIndex)?.Name ?? $"scene {buildIndex}";

    public IEnumerable<int> Indices
    {
        get
        {
            var indices = new int[_scenes.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = _scenes[i].BuildIndex;
            return indices;
        }
    }

    internal Action<SceneRuntime>? BuilderOf(int buildIndex) => Find(buildIndex)?.Build;

    private Entry? Find(int buildIndex)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].BuildIndex == buildIndex) return _scenes[i];
        return null;
    }
}
