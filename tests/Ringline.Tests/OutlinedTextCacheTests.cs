/*
 * Checks when OutlinedTextCache asks for a picture of a line and when it lets one be stamped. Each
 * frame starts with BeginFrame; Note then returns a slot if the line's picture should be made now,
 * Made confirms it, and Picture returns the slot to stamp from, or -1 when the text must be drawn
 * directly. The tests act as the renderer and make no real pictures, so they need no window.
 */
using System.Numerics;
using Raylib_cs;
using Ringline.Rendering;

namespace Ringline.Tests;

/// <summary>Outlined interface text kept as pictures: never a stale picture for text that has changed.</summary>
public class OutlinedTextCacheTests
{
    private static readonly Color White = new(255, 255, 255, 255);
    private static readonly Color Dark = new(5, 5, 10, 230);

    /// <summary>
    /// Fixes all but text, x and fill, so that two lines differ just in what a test varies.
    /// </summary>
    private static OutlinedLine Line(string text, float x = 100.4f, Color? fill = null) =>
        new(text, new Vector2(x, 40f), 37f, true, fill ?? White, Dark, 2f);

    [Fact]
    public void A_line_seen_unchanged_gets_its_picture_on_its_second_frame_and_changed_text_is_never_stamped_from_the_old_picture()
    {
        var cache = new OutlinedTextCache();
        cache.BeginFrame();
        Assert.Equal(-1, cache.Note(Line("INK 625")));
        Assert.Equal(-1, cache.Picture(Line("INK 625"))); // first sight: drawn copy by copy

        cache.BeginFrame();
        int slot = cache.Note(Line("INK 625"));
        Assert.True(slot >= 0, "seen unchanged: its picture is made now");
        Assert.Equal("INK 625", cache.Line(slot).Text.ToString());
        cache.Made(slot);
        Assert.Equal(slot, cache.Picture(Line("INK 625")));

        cache.BeginFrame();
        Assert.Equal(-1, cache.Note(Line("INK 625"))); // made once, stamped from then on
        Assert.Equal(slot, cache.Picture(Line("INK 625")));

        // The count drops, the colour fades, the label slides: each is new text to the eye, drawn directly.
        cache.BeginFrame();
        Assert.Equal(-1, cache.Note(Line("INK 624")));
        Assert.Equal(-1, cache.Picture(Line("INK 624")));
        Assert.Equal(-1, cache.Note(Line("INK 625", fill: new Color(255, 255, 255, 200))));
        Assert.Equal(-1, cache.Picture(Line("INK 625", fill: new Color(255, 255, 255, 200))));
        // The shift is 0.6 of a pixel, from 100.4 to 101, and it already counts as a different
        // line.
        Assert.Equal(-1, cache.Note(Line("INK 625", x: 101f)));
        Assert.Equal(-1, cache.Picture(Line("INK 625", x: 101f)));
        cache.BeginFrame();
        Assert.True(cache.Note(Line("INK 624")) >= 0, "the new count settles and gets its own picture");
    }

    [Fact]
    public void Text_that_moves_every_frame_never_costs_a_picture_and_steady_frames_allocate_nothing()
    {
        var cache = new OutlinedTextCache();
        for (int frame = 0; frame < 10; frame++)
        {
            cache.BeginFrame();
            Assert.Equal(-1, cache.Note(Line("+10", x: 300f + frame)));
        }

        string[] labels = ["VS", "PAUSE", "ROOKIE", "GRAB A BLOCK FIRST"];
        // Three frames reach the steady state: the first sees the labels, the second makes their
        // pictures, the third stamps them.
        for (int frame = 0; frame < 3; frame++)
        {
            cache.BeginFrame();
            foreach (var label in labels)
            {
                int slot = cache.Note(Line(label));
                if (slot >= 0) cache.Made(slot);
            }
        }
        // Read after the pictures exist, so their set-up cost stays out. Building each line inside
        // the loop is counted, so an allocation there would fail the test too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int stamped = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            cache.BeginFrame();
            foreach (var label in labels)
            {
                cache.Note(Line(label));
                if (cache.Picture(Line(label)) >= 0) stamped++;
            }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four labels over 100 frames: each lookup must hit, or a cache that allocates nothing
        // because it keeps nothing would pass.
        Assert.Equal(400, stamped);
    }

    /// <summary>
    /// The limit lies above 128 and no higher than 230, which is the alpha of the Dark outline used
    /// by the other tests.
    /// </summary>
    [Theory]
    [InlineData(255, true)]
    [InlineData(230, true)]
    [InlineData(128, false)]
    public void Only_nearly_opaque_outlines_are_kept_as_pictures(int alpha, bool kept) =>
        Assert.Equal(kept, OutlinedTextCache.Keeps(new Color(0, 0, 0, alpha)));
}
