using System.Globalization;

namespace Ringline.Game;

/// <summary>Whole numbers as text without a new string each time for the small values a HUD shows most.</summary>
internal static class NumberText
{
    private const int Cached = 1024;
    private static readonly string?[] s_texts = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return s_texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
