using Ringline.Engine.Core;

namespace Ringline.Engine.Cameras;

/// <summary>Picks the live virtual camera, blends toward it and places the rendering camera, once a frame.</summary>
public sealed class CameraSystem
{
    private readonly SceneRuntime _runtime;

    internal CameraSystem(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    internal void Advance(float seconds, float unscaledSeconds)
    {
    }

    internal void RemoveDestroyed()
    {
    }

    internal void OnSceneUnloaded()
    {
    }
}
