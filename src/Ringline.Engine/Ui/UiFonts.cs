namespace Ringline.Engine.Ui;

/// <summary>
/// The metrics of the interface's two fonts, regular and bold, used to fit labels to their rectangles. The
/// shipped fonts live in assets/fonts next to the program (and next to the tests); read once per process.
/// </summary>
public sealed class UiFonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly Lazy<UiFonts> Shipped = new(() => FromFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    public UiFonts(FontMetrics regular, FontMetrics bold, bool isApproximate = false)
    {
        Regular = regular;
        Bold = bold;
        IsApproximate = isApproximate;
    }

    public FontMetrics Regular { get; }
    public FontMetrics Bold { get; }

    /// <summary>True when the font files were missing and widths are only estimated.</summary>
    public bool IsApproximate { get; }

    public FontMetrics For(bool bold) => bold ? Bold : Regular;

    /// <summary>The shipped fonts next to the running program.</summary>
    public static UiFonts Default => Shipped.Value;

    /// <summary>The fonts in <paramref name="folder"/>, or estimated metrics when a file is missing or unreadable.</summary>
    public static UiFonts FromFolder(string folder)
    {
        string regular = Path.Combine(folder, RegularFile), bold = Path.Combine(folder, BoldFile);
        try
        {
            if (File.Exists(regular) && File.Exists(bold)) return new UiFonts(FontMetrics.Load(regular), FontMetrics.Load(bold));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Fall through to estimates; the renderer reports the missing fonts itself.
        }
        return new UiFonts(FontMetrics.Approximate(RegularFile), FontMetrics.Approximate(BoldFile), isApproximate: true);
    }
}
