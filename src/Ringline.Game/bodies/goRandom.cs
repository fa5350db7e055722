using Ringline.Engine.Animation;

namespace Ringline.Game;

/// <summary>On a crowd idle state: after a random wait of up to 5 s the figure cheers ("rally").</summary>
public sealed class goRandom : StateHook
{
    public override void OnStateEnter(AnimationPlayer player, int layer)
    {
        float t = player.Random.Range(0f, 5f);
        player.GetBehaviour<callCourotine>()!.call(player, t);
    }

    public override void OnStateExit(AnimationPlayer player, int layer) => player.SetBool("rally", false);
}
