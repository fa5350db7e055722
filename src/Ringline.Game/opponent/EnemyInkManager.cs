using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>The opponent's ink bar: a display that drains a little every frame the opponent walks.</summary>
public sealed class EnemyInkManager : Behaviour
{
    /// <summary>Starting fill, 0..1.</summary>
    public float inkTotalCapacity;

    /// <summary>Fill removed per frame of walking.</summary>
    public float rate;

    public UiImage inkFill = null!;
    private enemyManager enemyManager = null!;

    protected override void OnFirstFrame()
    {
        inkFill.FillAmount = inkTotalCapacity;
        enemyManager = GetBehaviour<enemyManager>()!;
    }

    protected override void OnFrame()
    {
        // The image keeps its fill within 0..1, so the bar stops at empty.
        if (enemyManager.enemyStates == enemyManager.eStates.walk) inkFill.FillAmount -= rate;
    }
}
