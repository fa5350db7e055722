using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>On a fighter's root object: applies a taken block's value to that fighter.</summary>
public sealed class getPower : Behaviour
{
    public bool isPlayer;

    public void SetPower(int blockInt)
    {
        // A chime for a block that helps, a buzz for one that hurts; quieter when the opponent takes it.
        if (blockInt != 0) Audio.Play(blockInt > 0 ? SoundCue.PickupPositive : SoundCue.PickupNegative, isPlayer ? 1f : 0.6f, pan: SoundPan.Of(Runtime, Transform.Position));
        if (isPlayer)
        {
            gameManager.Instance!.setPlayerScore(blockInt, true);
            canvasManager.Instance!.playerPlus10();
        }
        else
        {
            gameManager.Instance!.setEnemyScore(blockInt, true);
            canvasManager.Instance!.enemyPlus10();
        }
    }
}
