using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>On a side figure's animated object: the cheer's wait, and the throw's hand-over to the spawner.</summary>
public sealed class callCourotine : Behaviour
{
    public void call(AnimationPlayer anim, float t) => StartRoutine(startIen(anim, t));

    /// <summary>Waits, then cheers; it runs on even when the state that started it has been left.</summary>
    public IEnumerator<Wait> startIen(AnimationPlayer anim, float t)
    {
        yield return Wait.ForSeconds(t);
        anim.SetBool("rally", true);
    }

    /// <summary>The throwing clip's release: the block leaves from the hand (child 2).</summary>
    public void callSpawn() => newPowerSpawner.Instance!.newSpawn(Transform.GetChild(2));
}
