using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The ink left, in words on the ink bar: the whole amount, or "NO INK" when there is none or no capacity to
/// hold any (the bar alone cannot say that, since an empty bar and a missing one look the same). The amount goes
/// to the label as digits, so a stroke that spends ink every frame makes no text, however large the stock.
/// </summary>
public sealed class InkReadout : Behaviour
{
    public inkManager ink = null!;
    public UiLabel label = null!;
    public string prefix = "INK ";
    public string emptyText = "NO INK";

    private int _shown = int.MinValue;

    protected override void OnLateFrame()
    {
        int amount = Amount(ink.totalInkPresent, ink.inkTotalCapacity);
        if (amount == _shown) return;
        _shown = amount;
        if (amount <= 0) label.Text = emptyText;
        else label.ShowNumber(prefix, amount);
    }

    /// <summary>The whole amount to show, 0 when there is no usable ink or capacity.</summary>
    internal static int Amount(float present, float capacity)
    {
        if (!(capacity > 0f) || !(present > 0f) || !float.IsFinite(present)) return 0;
        return present >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)MathF.Ceiling(present - 1e-4f));
    }
}
