/*
 * Converts float colours through one clamping helper, so over-bright channels saturate at 255.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringline.Rendering;

/// <summary>Game colours (r, g, b, a in 0..1) as raylib's bytes.</summary>
internal static class RaylibColors
{
    public static Color From(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    /// <summary>
    /// Alpha is clamped only after scaling.
    /// </summary>
    public static Color From(Vector4 c, float alphaFactor) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W * alphaFactor));

    public static Color From(Vector3 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), (byte)255);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 gives 128, not 127.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
