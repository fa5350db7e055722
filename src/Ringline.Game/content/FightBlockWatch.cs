using Ringline.Engine.Core;

namespace Ringline.Game.Content;

/// <summary>
/// Makes sure a prepared block is thrown. A throw asked of a side figure that is still in its throwing state is
/// lost when that state's exit clears "throw" (a block taken within a moment of its release does this), and
/// then no block would ever come again this round. When the prepared block has waited, hidden, for longer
/// than any throw takes, a side figure is asked again.
/// </summary>
public sealed class FightBlockWatch : Behaviour
{
    /// <summary>Seconds a prepared block may wait for its throw before the throw is asked for again.</summary>
    public float patience = 2.5f;

    private float _waited;

    /// <summary>Throws asked for again so far.</summary>
    public int Retries { get; private set; }

    protected override void OnFrame()
    {
        var spawner = newPowerSpawner.Instance;
        var match = gameManager.Instance;
        var prepared = spawner?.currentPower;
        if (spawner == null || match == null || !match.startGame || match.EndGame || !SceneObject.Exists(prepared) || prepared!.ActiveSelf)
        {
            _waited = 0f;
            return;
        }
        _waited += Time.DeltaTime;
        if (_waited < patience) return;
        _waited = 0f;
        Retries++;
        Log.Info("a prepared block was not thrown; asking a side figure again");
        spawner.selectNPC(1);
    }
}
