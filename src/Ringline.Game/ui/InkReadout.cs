using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The ink left, in words on the ink bar: the whole amount, or "NO INK" when there is none or no capacity to
/// hold any (the bar alone cannot say that, since an empty bar and a missing one look the same).
/// </summary>
public sealed class InkReadout : Behaviour
{
    public inkManager ink = null!;
    public UiLabel label = null!;
    public string prefix = "INK ";
    public string emptyText = "NO INK";

    private int _shown = int.MinValue;
    // One table per prefix, shared by every readout and every round: a round's reload builds no text shown before.
    private static readonly Dictionary<string, string?[]> TextsByPrefix = new(StringComparer.Ordinal);
    private string?[]? _texts;

    protected override void OnLateFrame()
    {
        int amount = Amount(ink.totalInkPresent, ink.inkTotalCapacity);
        if (amount == _shown) return;
        _shown = amount;
        label.Text = amount <= 0 ? emptyText : Text(amount);
    }

    /// <summary>The whole amount to show, 0 when there is no usable ink or capacity.</summary>
    internal static int Amount(float present, float capacity)
    {
        if (!(capacity > 0f) || !(present > 0f) || !float.IsFinite(present)) return 0;
        return present >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)MathF.Ceiling(present - 1e-4f));
    }

    // Built once per amount shown; small amounts come from a cache so a stroke costs no garbage.
    private string Text(int amount)
    {
        if (_texts == null && !TextsByPrefix.TryGetValue(prefix, out _texts)) TextsByPrefix[prefix] = _texts = new string?[512];
        if (amount >= _texts.Length) return prefix + DecimalText.Of(amount);
        return _texts[amount] ??= prefix + DecimalText.Of(amount);
    }
}
