using Ringline.Engine.Animation;

namespace Ringline.Game;

/// <summary>On the throwing state: leaving it clears "throw", so the figure waits for the next block.</summary>
public sealed class ThrowState : StateHook
{
    public override void OnStateExit(AnimationPlayer player, int layer) => player.SetBool("throw", false);
}
