using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>Shows the stored level to play next ("LEVEL 7") on a label of the practice HUD.</summary>
public sealed class StoredLevelLabel : Behaviour
{
    public UiLabel label = null!;
    public string prefix = "LEVEL ";

    protected override void OnCreate() => label.Text = prefix + DecimalText.Of(Store.Read(SavedProgress.OnLevel));
}
