using System.Buffers.Binary;

namespace Ringline.Engine.Ui;

/// <summary>
/// The horizontal metrics of a TrueType font, read from the file's own tables (hhea, hmtx, cmap), so text can
/// be measured without a window. Widths come out exactly as the renderer draws them: the renderer rasterises
/// the font once at <see cref="AtlasPixels"/> pixels of line height, keeps each glyph's advance truncated to
/// whole pixels at that size and scales it to the drawn size; characters outside <see cref="HasGlyph"/> are
/// drawn as '?'. Measuring allocates nothing.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The line height, in pixels, at which the renderer rasterises the fonts.</summary>
    public const int AtlasPixels = 96;

    /// <summary>Distance between the tops of two lines of text, in line heights.</summary>
    public const float LineSpacing = 1.15f;

    // Advances at the atlas size, indexed by character; the renderer loads printable ASCII and Latin-1.
    private readonly int[] _advance = new int[256];

    private FontMetrics(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether the character is drawn with its own glyph (printable ASCII and Latin-1).</summary>
    public static bool HasGlyph(char c) => c is >= ' ' and <= '~' or >= '\u00a0' and <= '\u00ff';

    /// <summary>The characters the renderer rasterises, in order (printable ASCII, then Latin-1 from U+00A0).</summary>
    public static int[] AtlasCodepoints()
    {
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        return codepoints;
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a TrueType font this can read.</summary>
    public static FontMetrics Load(string path) => Parse(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>Reads a font from its bytes.</summary>
    public static FontMetrics Parse(ReadOnlySpan<byte> font, string name)
    {
        try
        {
            int tables = U16(font, 4);
            int hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int entry = 12 + i * 16;
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(font[entry..]);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 8)..]);
                if (tag == Tag("hhea")) hhea = offset;
                else if (tag == Tag("hmtx")) hmtx = offset;
                else if (tag == Tag("cmap")) cmap = offset;
            }
            if (hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException($"font '{name}' lacks an hhea, hmtx or cmap table");

            int ascent = S16(font, hhea + 4), descent = S16(font, hhea + 6);
            int longMetrics = U16(font, hhea + 34);
            if (ascent - descent <= 0 || longMetrics <= 0) throw new InvalidDataException($"font '{name}' has no usable line height");
            float scale = AtlasPixels / (float)(ascent - descent);
            int unicode = UnicodeSubtable(font, cmap) ?? throw new InvalidDataException($"font '{name}' has no Unicode character map");

            var metrics = new FontMetrics(name);
            for (int c = 0; c < 256; c++)
            {
                int glyph = GlyphIndex(font, unicode, c);
                int metric = hmtx + 4 * Math.Min(glyph, longMetrics - 1);
                // Truncated to whole pixels at the atlas size, as the rasteriser keeps it.
                metrics._advance[c] = (int)(U16(font, metric) * scale);
            }
            // The rasteriser keeps no advance for a blank glyph other than the space: the no-break space draws with no width.
            metrics._advance[0xA0] = 0;
            return metrics;
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"font '{name}' is cut short or damaged", e);
        }
    }

    /// <summary>Stand-in metrics where no font file is found: every glyph six tenths of the line height.</summary>
    public static FontMetrics Approximate(string name)
    {
        var metrics = new FontMetrics(name);
        Array.Fill(metrics._advance, (int)(AtlasPixels * 0.6f));
        return metrics;
    }

    /// <summary>Width in pixels of one line of text drawn <paramref name="pixelSize"/> pixels high.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float pixelSize)
    {
        int sum = 0;
        for (int i = 0; i < line.Length; i++) sum += Advance(line[i]);
        return sum * (pixelSize / AtlasPixels);
    }

    /// <summary>Width (the widest line) and height of a text of one or more lines drawn <paramref name="pixelSize"/> pixels high.</summary>
    public (float Width, float Height) Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        float widest = 0f;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, LineWidth(text[start..i], pixelSize));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return (widest, BlockHeight(lines, pixelSize));
    }

    /// <summary>Height of a block of lines: the first line's height and a line spacing for each further line.</summary>
    public static float BlockHeight(int lines, float pixelSize) => pixelSize + (lines - 1) * pixelSize * LineSpacing;

    /// <summary>A character's advance at the atlas size, in pixels.</summary>
    public int Advance(char c) => _advance[HasGlyph(c) ? c : '?'];

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static int S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b[at..]);

    /// <summary>The offset of a format-4 Unicode subtable: Windows Unicode BMP first, else any Unicode platform one.</summary>
    private static int? UnicodeSubtable(ReadOnlySpan<byte> font, int cmap)
    {
        int count = U16(font, cmap + 2);
        int? found = null;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 4)..]);
            if (U16(font, offset) != 4) continue;
            if (platform == 3 && encoding == 1) return offset;
            if (platform == 0) found ??= offset;
        }
        return found;
    }

    /// <summary>A character's glyph index through a format-4 subtable (0, the missing glyph, when it has none).</summary>
    private static int GlyphIndex(ReadOnlySpan<byte> font, int table, int c)
    {
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            if (c > U16(font, ends + s * 2)) continue;
            int start = U16(font, starts + s * 2);
            if (c < start) return 0;
            int delta = S16(font, deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(font, rangeAt);
            if (range == 0) return (c + delta) & 0xFFFF;
            int glyph = U16(font, rangeAt + range + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
