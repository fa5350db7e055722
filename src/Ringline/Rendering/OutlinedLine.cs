using System.Numerics;
using Raylib_cs;

namespace Ringline.Rendering;

/// <summary>One line of outlined interface text as it is drawn: its characters, place (before rounding to whole pixels), size and colours.</summary>
internal readonly ref struct OutlinedLine
{
    public OutlinedLine(ReadOnlySpan<char> text, Vector2 position, float size, bool bold, Color fill, Color outline, float distance)
    {
        Text = text;
        Position = position;
        Size = size;
        Bold = bold;
        Fill = fill;
        Outline = outline;
        Distance = distance;
    }

    public ReadOnlySpan<char> Text { get; }
    public Vector2 Position { get; }
    public float Size { get; }
    public bool Bold { get; }
    public Color Fill { get; }
    public Color Outline { get; }

    /// <summary>How far the outline's copies sit from the text, in pixels.</summary>
    public float Distance { get; }
}
