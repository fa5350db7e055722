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

    private char[]? _digits;
    private int _digitCount;
    private string? _digitText;

    /// <summary>Shows <paramref name="value"/> in decimal ("-3", "0", "1250") without making a string for it.</summary>
    public void ShowNumber(int value) => ShowNumber(default, value);

    /// <summary>
    /// Shows <paramref name="value"/> in decimal between <paramref name="prefix"/> and <paramref name="suffix"/>
    /// ("+250", "95 / 100"), which together hold at most <see cref="AroundRoom"/> characters.
    /// </summary>
    public void ShowNumber(ReadOnlySpan<char> prefix, int value, ReadOnlySpan<char> suffix = default)
    {
        if (prefix.Length + suffix.Length > AroundRoom) throw new ArgumentException($"at most {AroundRoom} characters go around a number");
        _digits ??= new char[DigitRoom];
        prefix.CopyTo(_digits);
        value.TryFormat(_digits.AsSpan(prefix.Length), out int written, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(_digits.AsSpan(prefix.Length + written));
        _digitCount = prefix.Length + written + suffix.Length;
        _digitText = null;
    }

    /// <summary>The characters drawn: the number last shown, or <see cref="Text"/>.</summary>
    public ReadOnlySpan<char> Shown => _digitCount > 0 ? _digits.AsSpan(0, _digitCount) : _text.AsSpan();

    // Read back as a string only when someone asks (a test, the layout check); the drawing never does.
    private string DigitsAsText() => _digitText ??= new string(_digits!, 0, _digitCount);
}
