using System.Globalization;

namespace Ringline.Game;

/// <summary>
/// Decimal texts for labels that put a number into a longer text or that keep a string, each small number made
/// once: levels, prices, pop-up amounts and readouts come back to the same numbers again and again. A label that
/// shows a bare number that keeps changing (a balance) is given it with <c>UiLabel.ShowNumber</c> instead.
/// </summary>
public static class DecimalText
{
    private const int Cached = 4096;
    private static readonly string?[] Texts = new string?[Cached];

    /// <summary>The number in decimal, as the label shows it ("-3", "0", "1250").</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
