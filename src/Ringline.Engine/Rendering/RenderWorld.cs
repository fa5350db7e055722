using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>What a renderer draws: the main camera, lights, mesh, line and trail renderers and particles of the scene.</summary>
public sealed class RenderWorld
{
    private readonly SceneRuntime _runtime;

    internal RenderWorld(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    /// <summary>The camera the scene is drawn with and input rays start from.</summary>
    public Camera? MainCamera { get; set; }

    internal void RemoveDestroyed()
    {
    }

    internal void OnSceneUnloaded()
    {
        if (MainCamera != null && MainCamera.IsDestroyed) MainCamera = null;
    }
}
