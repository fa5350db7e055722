using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// What a renderer draws: the main camera, the lights and light settings, and the mesh renderers, shape sets, lines and
/// world texts of the scene, in creation order. The lists never allocate while a renderer walks them; destroyed entries
/// leave at the end of the frame they were destroyed in.
/// </summary>
public sealed class RenderWorld
{
    private readonly SceneRuntime _runtime;
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<ShapeSetRenderer> _shapeSets = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<WorldText> _texts = new();

    internal RenderWorld(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    /// <summary>The camera the scene is drawn with and input rays start from.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Ambient light and fog of the running scene.</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>Every mesh renderer that has been created and not destroyed (hidden and inactive ones too).</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;

    /// <summary>Every set of shapes drawn in one go (scenery), like <see cref="MeshRenderers"/>.</summary>
    public IReadOnlyList<ShapeSetRenderer> ShapeSets => _shapeSets;

    public IReadOnlyList<LineRenderer> Lines => _lines;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Texts drawn in the scene (block numbers and the like).</summary>
    public IReadOnlyList<WorldText> Texts => _texts;

    /// <summary>The light the scene is lit by: the first directional light that is live and enabled, or null.</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].IsActiveAndEnabled) return _lights[i];
            return null;
        }
    }

    internal void Register(MeshRenderer renderer) => _meshes.Add(renderer);
    internal void Register(ShapeSetRenderer set) => _shapeSets.Add(set);
    internal void Register(LineRenderer line) => _lines.Add(line);
    internal void Register(DirectionalLight light) => _lights.Add(light);
    internal void Register(WorldText text) => _texts.Add(text);

    internal void RemoveDestroyed()
    {
        _meshes.RemoveAll(static r => r.IsDestroyed);
        _shapeSets.RemoveAll(static r => r.IsDestroyed);
        _lines.RemoveAll(static l => l.IsDestroyed);
        _lights.RemoveAll(static l => l.IsDestroyed);
        _texts.RemoveAll(static t => t.IsDestroyed);
        if (MainCamera != null && MainCamera.IsDestroyed) MainCamera = null;
    }

    internal void OnSceneUnloaded()
    {
        if (MainCamera != null && MainCamera.IsDestroyed) MainCamera = null;
        Lighting.Reset();
    }
}
