namespace Ringline.CommandLine;

/// <summary>Parsed options, or the reason the command line was not understood.</summary>
public sealed class ParseResult
{
    private ParseResult(ProgramOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    public ProgramOptions? Options { get; }

    /// <summary>One line that says what was wrong, or null when parsing worked.</summary>
    public string? Error { get; }

    public bool Succeeded => Options != null;

    public static ParseResult Ok(ProgramOptions options) => new(options, null);
    public static ParseResult Fail(string error) => new(null, error);
}
