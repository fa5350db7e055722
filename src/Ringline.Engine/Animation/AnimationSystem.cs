using Ringline.Engine.Core;

namespace Ringline.Engine.Animation;

/// <summary>Advances every animation controller once a frame: transitions, states, clip events, hooks, poses.</summary>
public sealed class AnimationSystem
{
    private readonly SceneRuntime _runtime;

    internal AnimationSystem(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    internal void Advance(float seconds)
    {
    }

    internal void RemoveDestroyed()
    {
    }
}
