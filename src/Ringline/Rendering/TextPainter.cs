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

    private readonly bool _ownsFonts;

    public TextPainter(string fontFolder, Log log)
    {
        string regular = Path.Combine(fontFolder, UiFonts.RegularFile);
        string bold = Path.Combine(fontFolder, UiFonts.BoldFile);
        if (File.Exists(regular) && File.Exists(bold))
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
