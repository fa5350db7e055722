using System.Runtime.InteropServices;
using Raylib_cs;
using Ringline.Engine.Ui;

namespace Ringline.Tests;

/// <summary>
/// The layout measures text with its own reading of the shipped fonts; raylib draws it. The two must agree to
/// the pixel, or a label that the layout says fits would spill on the screen. Raylib's font loading and
/// measuring run on the CPU here, no window needed.
/// </summary>
public class FontMetricsTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static TheoryData<string, bool> Cases => new()
    {
        { "FIGHT!", true }, { "DRAW THROUGH A BLOCK TO GRAB ITS POWER", true }, { "ROOKIE  10 / 5 +POWER -1", true },
        { "Press a figure and drag to lay its path", false }, { "gain glow, loss burst, blow spark", false },
        { "caf\u00e9 \u00a3 \u00bd \u00ff", true }, { "pick \u2192 fallback \u4e2d", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public unsafe void Text_widths_match_what_raylib_draws_at_every_size(string text, bool bold)
    {
        var ours = UiFonts.FromFolder(Fonts);
        Assert.False(ours.IsApproximate);
        byte[] file = File.ReadAllBytes(Path.Combine(Fonts, bold ? UiFonts.BoldFile : UiFonts.RegularFile));
        int[] codepoints = FontMetrics.AtlasCodepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, FontMetrics.AtlasPixels, cps, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null);
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(codepoints.Length * sizeof(Rectangle)));
        try
        {
            var font = new Font { BaseSize = FontMetrics.AtlasPixels, GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs };
            var metrics = ours.For(bold);
            var wrong = new List<string>();
            for (int i = 0; i < codepoints.Length; i++)
                if (glyphs[i].AdvanceX != metrics.Advance((char)codepoints[i])) wrong.Add($"U+{codepoints[i]:X4} {glyphs[i].Value} raylib {glyphs[i].AdvanceX} ours {metrics.Advance((char)codepoints[i])}");
            Assert.True(wrong.Count == 0, string.Join("; ", wrong));
            foreach (float size in new[] { 14f, 23f, 40f, 96f, 131f })
            {
                float theirs = Raylib.MeasureTextEx(font, text, size, 0f).X;
                Assert.Equal(theirs, metrics.LineWidth(text, size), 2);
            }
        }
        finally
        {
            NativeMemory.Free(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
