using Ringline.Engine.Core;

namespace Ringline.Engine.Physics;

/// <summary>The scene's physics world; stepped at a fixed rate by the runtime.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly SceneRuntime _runtime;

    internal PhysicsWorld(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    /// <summary>One fixed step: kinematic bodies take their transforms, the world steps, dynamic bodies write back, contacts are delivered.</summary>
    internal void Step(float seconds)
    {
    }

    internal void RemoveDestroyed()
    {
    }

    internal void OnSceneUnloaded()
    {
    }

    public void Dispose()
    {
    }
}
