using Ringline.Engine.Animation;

namespace Ringline.Game;

/// <summary>On the fighting state: leaving it ends the exchange and reopens the gate for the next one 3 s later.</summary>
public sealed class check : StateHook
{
    public override void OnStateExit(AnimationPlayer player, int layer)
    {
        var m = gameManager.Instance!;
        m.player.GetBehaviour<playerState>()!.PlayerState = playerState.pState.idle;
        m.enemy.GetBehaviour<enemyManager>()!.enemyStates = enemyManager.eStates.idle;
        player.SetBool("takeHit", false);
        player.SetBool("hit", false);
        m.Schedule(nameof(gameManager.fdfalse), 3f);
    }
}
