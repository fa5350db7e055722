using System.Numerics;

namespace Ringline.Game;

/// <summary>A colour as four bytes, as the designer picks it; <see cref="ToRGBA"/> divides each channel by 255.</summary>
public readonly record struct RGBA8(byte r, byte g, byte b, byte a = 255)
{
    public Vector4 ToRGBA() => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
