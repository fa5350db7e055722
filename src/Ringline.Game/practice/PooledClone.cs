using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Sits on a pooled copy and hands it back to its pool when its time is up.</summary>
public sealed class PooledClone : Behaviour
{
    public ClonePool Pool = null!;

    public void HideAfter(float lifetime)
    {
        CancelScheduled();
        Schedule(nameof(ReturnToPool), lifetime);
    }

    public void ReturnToPool() => Pool.Return(SceneObject);
}
