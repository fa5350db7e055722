using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>On a side figure's animated object: the cheer's wait, and the throw's hand-over to the spawner.</summary>
public sealed class callCourotine : Behaviour
{
    private AnimationPlayer? _cheering;

    /// <summary>
    /// Cheers after <paramref name="t"/> scaled seconds, even when the state that asked has been left by then. A
    /// scheduled call, not a routine: the crowd asks for this over and over, and a scheduled call builds nothing.
    /// </summary>
    public void call(AnimationPlayer anim, float t)
    {
        _cheering = anim;
        Schedule(nameof(Cheer), t);
    }

    public void Cheer() => _cheering?.SetBool("rally", true);

    /// <summary>The throwing clip's release: the block leaves from the hand (child 2).</summary>
    public void callSpawn() => newPowerSpawner.Instance!.newSpawn(Transform.GetChild(2));
}
