using System.Globalization;

namespace Ringline.Game;

/// <summary>
/// Decimal texts for the practice labels, each small number made once: levels, prices and pop-up amounts come
/// back to the same numbers again and again, and a label only holds a string. (A balance that has never been
/// shown before still needs a new string.)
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
