using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ringline.Engine.Logging;

/// <summary>
/// Builds a diagnostic line from an interpolated string only when the log is verbose, so a line written on every
/// step of a walk or every contact costs a quiet log nothing: without --verbose, no string is made. Numbers are
/// written in the invariant culture.
/// </summary>
[InterpolatedStringHandler]
public ref struct DiagnosticLine
{
    private DefaultInterpolatedStringHandler _text;

    public DiagnosticLine(int literalLength, int formattedCount, Log log, out bool enabled)
    {
        enabled = log.Verbose;
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal string ToStringAndClear() => _text.ToStringAndClear();
}
