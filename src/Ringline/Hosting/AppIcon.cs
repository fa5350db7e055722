using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Ringline.Hosting;

/// <summary>
/// The program's icon, drawn here: a red glove with a white cuff over three ropes, on a rounded square of deep
/// blue. Shapes are measured as distances, so every edge is smoothed at any size. The desktop file's PNG
/// (assets/icons/ringline.png) is this drawing at <see cref="FileSize"/> pixels, written by tools/IconMaker.
/// </summary>
internal static class AppIcon
{
    public const int FileSize = 256;

    private static readonly Vector3 SkyTop = Rgb(0x2a, 0x4f, 0xb8);
    private static readonly Vector3 SkyBottom = Rgb(0x10, 0x1d, 0x4a);
    private static readonly Vector3 Rope = Rgb(0xf4, 0xf1, 0xe8);
    private static readonly Vector3 RopeShade = Rgb(0x9a, 0xa4, 0xc4);
    private static readonly Vector3 Glove = Rgb(0xd9, 0x26, 0x26);
    private static readonly Vector3 GloveShade = Rgb(0x8c, 0x10, 0x14);
    private static readonly Vector3 Cuff = Rgb(0xf7, 0xf4, 0xee);
    private static readonly Vector3 Outline = Rgb(0x3a, 0x08, 0x0a);

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels square, rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var rgba = new byte[size * size * 4];
        float scale = 256f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Every shape is laid out on a 256 × 256 square; one pixel here is `scale` of its units.
                var p = new Vector2((x + 0.5f) * scale, (y + 0.5f) * scale);
                Vector4 colour = Shade(p, scale);
                int i = (y * size + x) * 4;
                rgba[i] = ToByte(colour.X);
                rgba[i + 1] = ToByte(colour.Y);
                rgba[i + 2] = ToByte(colour.Z);
                rgba[i + 3] = ToByte(colour.W);
            }
        }
        return rgba;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] DrawPng(int size) => EncodePng(Draw(size), size, size);

    private static Vector4 Shade(Vector2 p, float pixel)
    {
        // The tile: a rounded square with a top-to-bottom gradient.
        float tile = RoundedBox(p - new Vector2(128f, 128f), new Vector2(120f, 120f), 44f);
        float alpha = Coverage(tile, pixel);
        if (alpha <= 0f) return Vector4.Zero;
        Vector3 colour = Vector3.Lerp(SkyTop, SkyBottom, Math.Clamp((p.Y - 8f) / 240f, 0f, 1f));

        // Three ropes across the lower half, each with a darker underside.
        for (int rope = 0; rope < 3; rope++)
        {
            float y = 170f + rope * 24f;
            float d = MathF.Abs(p.Y - y) - 5f;
            Vector3 ropeColour = Vector3.Lerp(Rope, RopeShade, Math.Clamp((p.Y - (y - 5f)) / 10f, 0f, 1f));
            colour = Vector3.Lerp(colour, ropeColour, Coverage(d, pixel));
        }

        // The glove: a fist, a thumb along its left side and the cuff below, with a dark rim round them.
        float fist = Ellipse(p - new Vector2(136f, 104f), new Vector2(62f, 58f));
        float thumb = Ellipse(p - new Vector2(82f, 124f), new Vector2(24f, 34f));
        float cuff = RoundedBox(p - new Vector2(128f, 184f), new Vector2(40f, 22f), 10f);
        float glove = MathF.Min(fist, thumb);
        float whole = MathF.Min(glove, cuff);
        colour = Vector3.Lerp(colour, Outline, Coverage(whole - 5f, pixel));
        // Lit from the top left: lighter there, darker towards the bottom right.
        float light = Math.Clamp(Vector2.Dot(Vector2.Normalize(p - new Vector2(100f, 70f) + new Vector2(1e-3f)), new Vector2(0.6f, 0.8f)) * 0.5f + 0.5f, 0f, 1f);
        float depth = Math.Clamp(Vector2.Distance(p, new Vector2(112f, 78f)) / 110f, 0f, 1f);
        Vector3 gloveColour = Vector3.Lerp(Glove, GloveShade, depth * depth * light);
        colour = Vector3.Lerp(colour, gloveColour, Coverage(glove, pixel));
        // A soft shine on the fist.
        float shine = Ellipse(p - new Vector2(118f, 78f), new Vector2(22f, 13f));
        colour = Vector3.Lerp(colour, Vector3.One, 0.45f * Coverage(shine, pixel * 6f));
        // The seam between the thumb and the fist.
        float seam = MathF.Abs(Ellipse(p - new Vector2(82f, 124f), new Vector2(24f, 34f))) - 2f;
        if (fist < 0f) colour = Vector3.Lerp(colour, GloveShade, 0.8f * Coverage(seam, pixel));
        colour = Vector3.Lerp(colour, Cuff, Coverage(cuff, pixel));
        float band = MathF.Abs(p.Y - 184f) - 3f;
        if (cuff < -2f) colour = Vector3.Lerp(colour, Glove, Coverage(band, pixel));

        return new Vector4(colour, alpha);
    }

    /// <summary>How much of a pixel a shape covers, from the distance to its edge (negative inside).</summary>
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // Distance to an ellipse, close enough near its edge (the gradient-scaled implicit form).
    private static float Ellipse(Vector2 p, Vector2 radii)
    {
        Vector2 q = p / radii;
        float k = q.Length();
        Vector2 gradient = q / (radii * MathF.Max(k, 1e-4f));
        return (k - 1f) / MathF.Max(gradient.Length(), 1e-4f);
    }

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A plain 8-bit RGBA PNG: one unfiltered zlib stream of the rows.</summary>
    private static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xffffffffu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xedb88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
