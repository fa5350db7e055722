using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// Shows the stored level to play next ("LEVEL 7") on a label of the practice HUD, and the round it goes on
/// with when the level was left half-played ("LEVEL 7, ROUND 2").
/// </summary>
public sealed class StoredLevelLabel : Behaviour
{
    public UiLabel label = null!;
    public string prefix = "LEVEL ";

    /// <summary>The run's round tally; without one only the level is shown.</summary>
    public RoundSystemSO? rounds;

    protected override void OnCreate()
    {
        string text = prefix + DecimalText.Of(Store.Read(SavedProgress.OnLevel));
        if (rounds is { IsLevelUnderway: true }) text += ", ROUND " + DecimalText.Of(rounds.NextRound);
        label.Text = text;
    }
}
