using System.Globalization;

namespace Ringline.Engine.Ui;

// A number given to a label is written as digits into a buffer the label keeps, and the layout and the renderer
// draw those characters: a count that changes every frame, or a balance that rises at every punch, makes no
// new string. Setting Text again shows that text instead.
public sealed partial class UiLabel
{
    /// <summary>Characters that may go before and after a number.</summary>
    public const int AroundRoom = 21;

    // An int's digits and sign, and the characters around them.
    private const int DigitRoom = 11 + AroundRoom;

    // Only a label given numbers gets the buffer: most labels keep one text for good.
    private DigitBuffer? _number;

    private int DigitCount => _number?.Count ?? 0;

    private sealed class DigitBuffer
    {
        public readonly char[] Chars = new char[DigitRoom];
        public int Count;
        public string? Text;
    }

    /// <summary>Shows <paramref name="value"/> in decimal ("-3", "0", "1250") without making a string for it.</summary>
    public void ShowNumber(int value) => ShowNumber(default, value);

    /// <summary>
    /// Shows <paramref name="value"/> in decimal between <paramref name="prefix"/> and <paramref name="suffix"/>
    /// ("+250", "95 / 100"), which together hold at most <see cref="AroundRoom"/> characters.
    /// </summary>
    public void ShowNumber(ReadOnlySpan<char> prefix, int value, ReadOnlySpan<char> suffix = default)
    {
        if (prefix.Length + suffix.Length > AroundRoom) throw new ArgumentException($"at most {AroundRoom} characters go around a number");
        var number = _number ??= new DigitBuffer();
        var digits = number.Chars;
        prefix.CopyTo(digits);
        value.TryFormat(digits.AsSpan(prefix.Length), out int written, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(digits.AsSpan(prefix.Length + written));
        number.Count = prefix.Length + written + suffix.Length;
        number.Text = null;
    }

    /// <summary>The characters drawn: the number last shown, or <see cref="Text"/>.</summary>
    public ReadOnlySpan<char> Shown => DigitCount > 0 ? _number!.Chars.AsSpan(0, _number.Count) : _text.AsSpan();

    // Read back as a string only when someone asks (a test, the layout check); the drawing never does.
    private string DigitsAsText() => _number!.Text ??= new string(_number.Chars, 0, _number.Count);
}
