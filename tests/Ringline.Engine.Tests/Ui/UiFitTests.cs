using System.Numerics;
using Ringline.Engine.Ui;

namespace Ringline.Engine.Tests.Ui;

/// <summary>
/// The layout rules any screen can use: text fitted to its rectangle with the shipped font's metrics, controls
/// flowing into rows, world-anchored elements kept out of the bars and apart, and the check that finds what is
/// wrong with a layout. The canvas is 1000 × 1000 units at one pixel each.
/// </summary>
public class UiFitTests
{
    private static readonly FontMetrics Bold = UiFonts.Default.Bold;

    [Theory]
    // fits as it is: drawn at its own size
    [InlineData("GO", 40f, 300f, 60f, 40f)]
    // too wide: shrunk until it just fits the width
    [InlineData("DRAW THROUGH A BLOCK", 40f, 300f, 60f, -1f)]
    // too tall for its rectangle: shrunk to the height
    [InlineData("GO", 80f, 300f, 50f, 50f)]
    // far too wide: stops at the 14 px floor and spills
    [InlineData("DRAW THROUGH A BLOCK TO GRAB ITS POWER", 40f, 120f, 60f, 14f)]
    public void A_label_shrinks_to_fit_its_rectangle_down_to_14_px(string text, float fontSize, float width, float height, float expected)
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var rect = scene.Box("label", canvas.SceneObject, 100, 100, width, height);
        var label = rect.SceneObject.AddBehaviour(new UiLabel { Text = text, FontSize = fontSize, Bold = true, HorizontalAlign = UiHorizontalAlign.Right });
        scene.Ui.UpdateLayout();

        if (expected < 0f) expected = MathF.Floor(fontSize * width / Bold.LineWidth(text, fontSize));
        Assert.Equal(expected, label.PixelSize);
        float drawn = Bold.LineWidth(text, label.PixelSize);
        Assert.Equal(drawn, label.TextRect.Width, 3);
        Assert.Equal(label.PixelSize, label.TextRect.Height);
        // Right-aligned: the text ends at the rectangle's right edge, centred up and down.
        Assert.Equal(100f + width, label.TextRect.Right, 3);
        Assert.Equal(100f + (height - label.PixelSize) / 2f, label.TextRect.Y, 3);
        if (expected > 14f) Assert.True(drawn <= width && label.PixelSize <= height, $"{drawn} x {label.PixelSize} in {width} x {height}");
    }

    [Fact]
    public void Font_metrics_come_from_the_font_file_and_a_damaged_file_is_refused()
    {
        // The same text is wider in bold, twice as wide at twice the size, a W is wider than an i, lines stack.
        var regular = UiFonts.Default.Regular;
        Assert.False(UiFonts.Default.IsApproximate);
        Assert.True(Bold.LineWidth("FIGHT", 40f) > regular.LineWidth("FIGHT", 40f));
        Assert.Equal(2f * Bold.LineWidth("FIGHT", 20f), Bold.LineWidth("FIGHT", 40f), 3);
        Assert.True(Bold.Advance('W') > 2 * Bold.Advance('i'));
        Assert.Equal(Bold.Advance('?'), Bold.Advance('\u4e2d'));
        var (w, h) = Bold.Measure("AB\nABCD\nA", 20f);
        Assert.Equal(Bold.LineWidth("ABCD", 20f), w, 3);
        Assert.Equal(20f + 2 * 20f * FontMetrics.LineSpacing, h, 3);

        byte[] cut = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", UiFonts.BoldFile))[..400];
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(cut, "cut.ttf"));
        var missing = UiFonts.FromFolder(Path.Combine(Path.GetTempPath(), "no-fonts-here-" + Guid.NewGuid()));
        Assert.True(missing.IsApproximate);
        Assert.True(missing.Bold.LineWidth("FIGHT", 40f) > 0f);
    }

    [Theory]
    // wide enough for all four: one row
    [InlineData(1400f, 1, 120f)]
    // three fit, the fourth goes to a second row
    [InlineData(1000f, 2, 240f)]
    // one to a row
    [InlineData(400f, 4, 480f)]
    public void Controls_flow_into_more_rows_rather_than_shrinking(float width, int rows, float height)
    {
        var scene = new UiTestScene((int)width, 1000);
        var canvas = scene.Canvas();
        canvas.MatchWidthOrHeight = 1f; // one unit a pixel whatever the width
        var row = scene.Rect("row", canvas.SceneObject, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var flow = row.SceneObject.AddBehaviour(new UiFlow { Spacing = new Vector2(20, 20), SidePadding = 10 });
        var items = new List<UiRect>();
        foreach (float w in new[] { 300f, 300f, 300f, 380f })
            items.Add(scene.Box("item" + items.Count, row.SceneObject, 0, 0, w, items.Count == 3 ? 120f : 100f));
        var hidden = scene.Box("hidden", row.SceneObject, 0, 0, 900, 100);
        hidden.SceneObject.SetActive(false);
        scene.Ui.UpdateLayout();

        Assert.Equal(rows, flow.Rows);
        Assert.Equal(height, row.ScreenRect.Height, 3);
        Assert.Equal(1000f, row.ScreenRect.Bottom, 3);
        foreach (var item in items)
        {
            var r = item.ScreenRect;
            Assert.True(r.X >= 0f && r.Right <= width, $"{item.Name} {r} in {width}");
            Assert.Equal(item.SizeDelta, r.Size);
            foreach (var other in items)
                if (other != item) Assert.False(Overlap(r, other.ScreenRect), $"{item.Name} {r} on {other.Name} {other.ScreenRect}");
        }
        // In child order: left to right, then down.
        Assert.True(items[1].ScreenRect.X > items[0].ScreenRect.X || items[1].ScreenRect.Y > items[0].ScreenRect.Y, $"{items[0].ScreenRect} then {items[1].ScreenRect}");
        Assert.True(items[3].ScreenRect.Center.Y >= items[2].ScreenRect.Center.Y);
    }

    [Fact]
    public void World_anchored_elements_stay_out_of_the_bars_inside_the_screen_and_apart()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var top = scene.Image("top bar", canvas.SceneObject, 0, 0, 1000, 120).Rect;
        top.Band = UiBand.Top;
        var bottom = scene.Image("bottom bar", canvas.SceneObject, 300, 850, 400, 150).Rect;
        bottom.Band = UiBand.Bottom;
        var banner = scene.Image("banner", canvas.SceneObject, 300, 400, 400, 100).Rect;
        banner.KeepClear = true;
        // A badge up in the top bar, one right on it, one half off the right edge, one down in the bottom bar, and
        // a pop-up inside the first badge.
        var a = Badge(scene, canvas, "a", 480, 60);
        var b = Badge(scene, canvas, "b", 500, 70);
        var edge = Badge(scene, canvas, "edge", 960, 300);
        var low = Badge(scene, canvas, "low", 100, 900);
        var pop = scene.Image("pop", a.SceneObject, 10, 0, 80, 40).Rect;
        pop.WorldAnchored = true;
        var onBanner = Badge(scene, canvas, "on banner", 450, 420);
        scene.Ui.UpdateLayout();

        float m = scene.Ui.WorldAnchoredMargin;
        var all = new[] { a, b, edge, low, pop, onBanner };
        foreach (var r in all)
        {
            var s = r.ScreenRect;
            Assert.True(s.Y >= 120f + m - 0.01f && s.Bottom <= 850f - m + 0.01f, $"{r.Name} {s} between the bars");
            Assert.True(s.X >= m - 0.01f && s.Right <= 1000f - m + 0.01f, $"{r.Name} {s} on screen");
            foreach (var o in all)
                if (o != r) Assert.False(Overlap(s, o.ScreenRect), $"{r.Name} {s} on {o.Name} {o.ScreenRect}");
            Assert.False(Overlap(s, banner.ScreenRect), $"{r.Name} {s} on the banner");
        }
        // Only the drawing moves: what the game placed stays as placed, and the fixed banner stays put.
        Assert.Equal(new Vector2(480, -60), a.AnchoredPosition);
        Assert.Equal(new UiScreenRect(300, 400, 400, 100), banner.ScreenRect);
    }

    private static UiRect Badge(UiTestScene scene, UiCanvas canvas, string name, float left, float top)
    {
        var rect = scene.Image(name, canvas.SceneObject, left, top, 100, 50).Rect;
        rect.WorldAnchored = true;
        return rect;
    }

    [Fact]
    public void The_layout_check_finds_overlaps_spilled_text_tiny_text_and_what_leaves_the_screen()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var panel = scene.Image("panel", canvas.SceneObject, 100, 100, 300, 100);
        Text(scene, panel.SceneObject, "fits", "LEVEL 1", 30, 280, 60);        // on its backdrop: fine
        scene.Image("mark", panel.SceneObject, 250, 10, 40, 40);               // beside the text on the same backdrop: fine
        scene.Image("other", canvas.SceneObject, 350, 150, 100, 100);           // on the panel's corner
        scene.Image("off", canvas.SceneObject, 950, 10, 100, 40);               // past the right edge
        Text(scene, canvas.SceneObject, "tiny", "ok", 10, 100, 40).Rect.AnchoredPosition = new Vector2(600, -600);
        var wide = Text(scene, panel.SceneObject, "wide", "DRAW THROUGH A BLOCK TO GRAB IT", 30, 400, 40);
        wide.Rect.AnchoredPosition = new Vector2(-60, -50);

        var problems = UiLayoutCheck.Problems(scene.Ui, 1000, 1000);
        string all = UiLayoutCheck.Describe(problems);
        Assert.True(problems.Count >= 4, all);
        Assert.Contains(problems, p => p.StartsWith("overlap: 'canvas/panel'") && p.Contains("'canvas/other'"));
        Assert.Contains(problems, p => p.StartsWith("off screen: 'canvas/off'"));
        Assert.Contains(problems, p => p.StartsWith("text under 14px") && p.Contains("\"ok\""));
        Assert.Contains(problems, p => p.StartsWith("text outside its background 'canvas/panel'") && p.Contains("\"DRAW THROUGH"));
        // A text on its backdrop and a mark beside it on the same backdrop are sound.
        Assert.DoesNotContain(problems, p => p.Contains("'canvas/panel/mark'") || (p.Contains("\"LEVEL 1\"") && !p.Contains("DRAW THROUGH")));

        // A panel's dimmer over the whole screen hides all that lies under it.
        scene.Image("dimmer", canvas.SceneObject, 0, 0, 1000, 1000).Color = new Vector4(0, 0, 0, 0.5f);
        Assert.Empty(UiLayoutCheck.Problems(scene.Ui, 1000, 1000));
    }

    private static UiLabel Text(UiTestScene scene, Ringline.Engine.Core.SceneObject parent, string name, string text, float size, float width, float height)
    {
        var rect = scene.Box(name, parent, 10, 20, width, height);
        return rect.SceneObject.AddBehaviour(new UiLabel { Text = text, FontSize = size, Bold = true });
    }

    private static bool Overlap(UiScreenRect a, UiScreenRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.01f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.01f;
}
