using System.Numerics;
using Raylib_cs;

namespace Ringline.Rendering;

/// <summary>
/// Which outlined lines of interface text have a picture of their own (see <see cref="OutlinedTextPictures"/>):
/// an outline is nine copies of the text, which software GL samples and blends pixel by pixel, and most outlined
/// labels (names, buttons, counts between changes) stay the same from frame to frame. A line gets a picture
/// only once it has been seen unchanged in two frames running, so text that changes or moves every frame is
/// drawn directly and never costs a picture per frame; a line whose text, size, colours or place change in any
/// way is a different line. A steady frame allocates nothing.
/// </summary>
internal sealed class OutlinedTextCache
{
    public const int Capacity = 48;

    private sealed class Entry
    {
        public char[] Text = new char[32];
        public int Length;
        public float Size, Distance;
        public bool Bold;
        public Color Fill, Outline;
        public Vector2 Position;
        public bool Ready;
        public long LastSeen = long.MinValue;

        public bool Matches(in OutlinedLine line) =>
            Length == line.Text.Length && Size == line.Size && Bold == line.Bold && Distance == line.Distance &&
            Position == line.Position && SameColor(Fill, line.Fill) && SameColor(Outline, line.Outline) &&
            line.Text.SequenceEqual(Text.AsSpan(0, Length));
    }

    private readonly Entry[] _entries = new Entry[Capacity];
    private long _frame;

    public OutlinedTextCache()
    {
        for (int i = 0; i < Capacity; i++) _entries[i] = new Entry();
    }

    /// <summary>Whether a line can be kept as a picture at all: its outline must be nearly opaque (see <see cref="OutlinedTextPictures"/>).</summary>
    public static bool Keeps(Color outline) => outline.A >= 204;

    /// <summary>Starts a frame, before any line of it is noted.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Notes a line that will be drawn this frame. Returns the slot whose picture must be made now (the line was
    /// seen unchanged last frame and has none yet), or -1.
    /// </summary>
    public int Note(in OutlinedLine line)
    {
        int slot = Find(line);
        if (slot >= 0)
        {
            var entry = _entries[slot];
            bool make = !entry.Ready && entry.LastSeen == _frame - 1;
            entry.LastSeen = _frame;
            return make ? slot : -1;
        }
        slot = Oldest();
        Store(_entries[slot], line);
        _entries[slot].LastSeen = _frame;
        return -1;
    }

    /// <summary>Records that the slot's picture now shows its line.</summary>
    public void Made(int slot) => _entries[slot].Ready = true;

    /// <summary>The slot whose picture shows exactly this line, or -1 when the line must be drawn directly.</summary>
    public int Picture(in OutlinedLine line)
    {
        int slot = Find(line);
        return slot >= 0 && _entries[slot].Ready ? slot : -1;
    }

    /// <summary>The line a slot holds, to make its picture from.</summary>
    public OutlinedLine Line(int slot)
    {
        var e = _entries[slot];
        return new OutlinedLine(e.Text.AsSpan(0, e.Length), e.Position, e.Size, e.Bold, e.Fill, e.Outline, e.Distance);
    }

    private int Find(in OutlinedLine line)
    {
        for (int i = 0; i < Capacity; i++)
            if (_entries[i].LastSeen != long.MinValue && _entries[i].Matches(line)) return i;
        return -1;
    }

    private int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < Capacity; i++)
            if (_entries[i].LastSeen < _entries[oldest].LastSeen) oldest = i;
        return oldest;
    }

    private static void Store(Entry entry, in OutlinedLine line)
    {
        if (entry.Text.Length < line.Text.Length) entry.Text = new char[Math.Max(line.Text.Length, entry.Text.Length * 2)];
        line.Text.CopyTo(entry.Text);
        entry.Length = line.Text.Length;
        entry.Position = line.Position;
        entry.Size = line.Size;
        entry.Bold = line.Bold;
        entry.Fill = line.Fill;
        entry.Outline = line.Outline;
        entry.Distance = line.Distance;
        entry.Ready = false;
    }

    private static bool SameColor(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
