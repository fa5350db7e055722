/*
 * Draws a string as one row of glyph quads centred on its object's origin. Draw walks the string
 * twice, first to add up its width and then to emit the quads, and both passes take their steps
 * from Advance so that the centring matches what is drawn. Corner carries each local point into
 * the world, mirrors it for raylib and sends it with its texture coordinate.
 */
using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Rendering;

namespace Ringline.Rendering;

/// <summary>Draws world texts as textured glyph quads on their objects' planes, through raylib's immediate batch.</summary>
internal static unsafe class WorldTextPainter
{
    public static void Draw(WorldText text, Font font)
    {
        string s = text.Text;
        // Turns font pixels into local units: size 0.5 with a base size of 32 makes each pixel
        // 1/64 of a unit.
        float scale = text.Size / font.BaseSize;
        float width = 0f;
        foreach (char ch in s) width += Advance(font, ch) * scale;

        var transform = text.Transform;
        Color color = RaylibColors.From(text.Color);
        Texture2D atlas = font.Texture;
        float padding = font.GlyphPadding * scale;
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float pen = -width * 0.5f;
        float top = text.Size * 0.5f;
        foreach (char ch in s)
        {
            int index = Raylib.GetGlyphIndex(font, ch);
            Rectangle rec = font.Recs[index];
            GlyphInfo glyph = font.Glyphs[index];
            // A glyph with nothing to show gets no quad, but the pen below still moves past it.
            if (ch != ' ' && rec.Width > 0 && rec.Height > 0)
            {
                float x0 = pen + glyph.OffsetX * scale - padding;
                // Local y points up while glyph offsets count down from the top, hence the
                // subtraction.
                float y0 = top - glyph.OffsetY * scale + padding;
                float x1 = x0 + (rec.Width + 2 * font.GlyphPadding) * scale;
                float y1 = y0 - (rec.Height + 2 * font.GlyphPadding) * scale;
                float u0 = (rec.X - font.GlyphPadding) / atlas.Width, u1 = (rec.X + rec.Width + font.GlyphPadding) / atlas.Width;
                float v0 = (rec.Y - font.GlyphPadding) / atlas.Height, v1 = (rec.Y + rec.Height + font.GlyphPadding) / atlas.Height;
                // Room for all four corners is ensured first, so a full batch is not flushed in
                // mid-quad.
                Rlgl.CheckRenderBatchLimit(4);
                Corner(transform, x0, y0, u0, v0);
                Corner(transform, x0, y1, u0, v1);
                Corner(transform, x1, y1, u1, v1);
                Corner(transform, x1, y0, u1, v0);
            }
            pen += Advance(font, ch) * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Advance(Font font, char ch)
    {
        int index = Raylib.GetGlyphIndex(font, ch);
        GlyphInfo glyph = font.Glyphs[index];
        // A font may leave the advance at zero; the glyph's atlas width then stands in.
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    private static void Corner(Engine.Core.Transform transform, float x, float y, float u, float v)
    {
        Vector3 p = WorldMirror.Point(transform.TransformPoint(new Vector3(x, y, 0f)));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
