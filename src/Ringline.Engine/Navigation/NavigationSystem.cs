using Ringline.Engine.Core;

namespace Ringline.Engine.Navigation;

/// <summary>Moves navigation agents over the scene's navigation mesh once a frame.</summary>
public sealed class NavigationSystem
{
    private readonly SceneRuntime _runtime;

    internal NavigationSystem(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    internal void Advance(float seconds)
    {
    }

    internal void RemoveDestroyed()
    {
    }

    internal void OnSceneUnloaded()
    {
    }
}
