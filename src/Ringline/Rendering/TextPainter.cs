using System.Numerics;
using System.Text;
using Raylib_cs;
using Ringline.Engine.Logging;
using Ringline.Engine.Ui;
using static Raylib_cs.Raylib;

namespace Ringline.Rendering;

/// <summary>
/// The game's fonts (DejaVu Sans, regular and bold, shipped in assets/fonts) and text drawing that allocates
/// nothing: strings are encoded into a stack buffer for raylib.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    // Glyphs are rasterised large and drawn smaller, which keeps text crisp at every HUD size.
    // The layout measures text with the same atlas size and character set (FontMetrics).
    private const int AtlasSize = FontMetrics.AtlasPixels;
    private const float Spacing = 0f;

    // raylib's spacing around each glyph in the atlas (its FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int GlyphPadding = 4;

    private static readonly Lock PreparedGate = new();
    private static string? s_preparedFolder;
    private static Task<(Font Font, Image Atlas)[]?>? s_prepared;

    private readonly bool _ownsFonts;

    /// <summary>
    /// Rasterises the fonts of <paramref name="fontFolder"/> on another thread, so that the renderer made after the
    /// window opens only has to upload them (once; the next painter for that folder takes them).
    /// </summary>
    public static void StartRasterising(string fontFolder)
    {
        lock (PreparedGate)
        {
            if (s_prepared != null) return;
            s_preparedFolder = fontFolder;
            s_prepared = Task.Run(() => Rasterise(fontFolder));
        }
    }

    public TextPainter(string fontFolder, Log log)
    {
        string regular = Path.Combine(fontFolder, UiFonts.RegularFile);
        string bold = Path.Combine(fontFolder, UiFonts.BoldFile);
        if (TakePrepared(fontFolder) is { } prepared)
        {
            Regular = Upload(prepared[0]);
            Bold = Upload(prepared[1]);
            SetTextureFilter(Regular.Texture, TextureFilter.Bilinear);
            SetTextureFilter(Bold.Texture, TextureFilter.Bilinear);
            _ownsFonts = true;
        }
        else if (File.Exists(regular) && File.Exists(bold))
        {
            // Printable ASCII and Latin-1, so names and currency signs show.
            var codepoints = FontMetrics.AtlasCodepoints();
            Regular = LoadFontEx(regular, AtlasSize, codepoints, codepoints.Length);
            Bold = LoadFontEx(bold, AtlasSize, codepoints, codepoints.Length);
            SetTextureFilter(Regular.Texture, TextureFilter.Bilinear);
            SetTextureFilter(Bold.Texture, TextureFilter.Bilinear);
            _ownsFonts = true;
        }
        else
        {
            log.Warning($"fonts not found in {fontFolder}; text uses raylib's built-in font");
            Regular = GetFontDefault();
            Bold = Regular;
        }
    }

    private static (Font Font, Image Atlas)[]? TakePrepared(string fontFolder)
    {
        Task<(Font Font, Image Atlas)[]?>? prepared;
        lock (PreparedGate)
        {
            if (s_prepared == null || s_preparedFolder != fontFolder) return null;
            prepared = s_prepared;
            // Taken once: a later painter (after the window was closed and opened again) loads its own.
            s_prepared = Task.FromResult<(Font, Image)[]?>(null);
        }
        try
        {
            return prepared.Result;
        }
        catch (AggregateException)
        {
            // The files could not be read ahead (gone, unreadable): the painter loads them itself and says why.
            return null;
        }
    }

    // What raylib's LoadFontEx does short of the texture: the glyphs, their places in the atlas, and the atlas.
    private static (Font Font, Image Atlas)[]? Rasterise(string fontFolder)
    {
        string regular = Path.Combine(fontFolder, UiFonts.RegularFile);
        string bold = Path.Combine(fontFolder, UiFonts.BoldFile);
        if (!File.Exists(regular) || !File.Exists(bold)) return null;
        var codepoints = FontMetrics.AtlasCodepoints();
        return [Rasterise(File.ReadAllBytes(regular), codepoints), Rasterise(File.ReadAllBytes(bold), codepoints)];
    }

    private static (Font Font, Image Atlas) Rasterise(byte[] file, int[] codepoints)
    {
        var font = new Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = 0 };
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            font.Glyphs = LoadFontData(data, file.Length, AtlasSize, points, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return (font, default);
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs = null;
        Image atlas = GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        // Each glyph keeps its own picture cut from the atlas, as raylib's loader leaves it.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = ImageFromImage(atlas, font.Recs[i]);
        }
        return (font, atlas);
    }

    private static Font Upload((Font Font, Image Atlas) prepared)
    {
        if (prepared.Font.Glyphs == null) return GetFontDefault();
        var font = prepared.Font;
        font.Texture = LoadTextureFromImage(prepared.Atlas);
        UnloadImage(prepared.Atlas);
        return font;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold = false)
    {
        if (text.IsEmpty) return;
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = max <= 1024 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        // Whole pixels keep the glyphs sharp.
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* p = buffer) DrawTextEx(bold ? Bold : Regular, (sbyte*)p, at, size, Spacing, color);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = max <= 1024 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer) return MeasureTextEx(bold ? Bold : Regular, (sbyte*)p, size, Spacing);
    }

    public void Dispose()
    {
        if (!_ownsFonts) return;
        UnloadFont(Regular);
        UnloadFont(Bold);
    }
}
