using Ringline.Engine.Animation;

namespace Ringline.Game;

/// <summary>On the practice boxer's idle state; entering it does nothing.</summary>
public sealed class practiceIdleAnim : StateHook
{
    public override void OnStateEnter(AnimationPlayer player, int layer) { }
}
