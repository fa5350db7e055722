using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>On a fighter's root object: applies a taken block's value to that fighter.</summary>
public sealed class getPower : Behaviour
{
    public bool isPlayer;

    public void SetPower(int blockInt)
    {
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
