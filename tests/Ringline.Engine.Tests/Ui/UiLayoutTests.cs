/*
 * Checks how anchors, pivots, offsets, sizes and transform scales turn into pixel rectangles, and
 * when that happens. The tests build a small tree with UiTestScene, run a tick so that layout
 * takes place, then read ScreenRect and its companions. Others cover the canvas scale, elements
 * made after a destroyed one, placing by screen point, and the number of layout passes a frame
 * costs. AssertRect is the shared comparison, used by the pointer tests too.
 */
using System.Numerics;
using Ringline.Engine.Ui;

namespace Ringline.Engine.Tests.Ui;

/// <summary>
/// Anchors, pivots and offsets count y upwards from the bottom, while pixel rectangles count y
/// downwards from the top of the window. That is why an offset of -20 from a top anchor gives a
/// pixel y of +20.
/// </summary>
public class UiLayoutTests
{
    // Canvas designed at 1000×1000 following the width: 1 unit = 1 px at 1000×1000, 2 px at 2000×1200 (1000×600 units).
    [Theory]
    // centred box
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1000, 1000, 450f, 475f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 2000, 1200, 900f, 550f, 200f, 100f)]
    // top-left corner, 10 right and 20 down
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 1000, 1000, 10f, 20f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 2000, 1200, 20f, 40f, 200f, 100f)]
    // stretched over the parent, inset 10 left and right and 20 top and bottom
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 1000, 1000, 10f, 20f, 980f, 960f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 2000, 1200, 20f, 40f, 1960f, 1120f)]
    // bottom-right corner, pivot on the box's own bottom-right, 5 in from both edges
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 40f, 40f, 1000, 1000, 955f, 955f, 40f, 40f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 40f, 40f, 2000, 1200, 1910f, 1110f, 80f, 80f)]
    // a bar across the top, 100 high
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 100f, 1000, 1000, 0f, 0f, 1000f, 100f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 100f, 2000, 1200, 0f, 0f, 2000f, 200f)]
    // off-centre pivot: the pivot sits on the anchor, the box hangs off it
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.25f, 0.75f, 0f, 0f, 100f, 200f, 1000, 1000, 475f, 450f, 100f, 200f)]
    public void Anchors_pivot_position_and_size_give_the_pixel_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        int width, int height, float x, float y, float w, float h)
    {
        var scene = new UiTestScene(width, height);
        var canvas = scene.Canvas();
        var rect = scene.Rect("r", canvas.SceneObject, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        scene.Tick();
        // Two cases traced. Off-centre pivot: the anchor is at pixel (500, 500), the left edge
        // lies 0.25 × 100 before it at 475, and the top lies (1 - 0.75) × 200 above it at 450.
        // Stretched at 2000×1200: the parent is 1000×600 units, so the box is 980×560 units, or
        // 1960×1120 px.
        AssertRect(new UiScreenRect(x, y, w, h), rect.ScreenRect);
    }

    /// <summary>
    /// A match of 0 takes the width ratio alone and 1 the height ratio alone. At 0.5 and 1280×720
    /// the ratios are 1.185 and 0.375, whose product is 0.444 and its square root 0.667.
    /// </summary>
    [Theory]
    [InlineData(0f, 1280, 720, 1280f / 1080f)]
    [InlineData(1f, 1280, 720, 720f / 1920f)]
    [InlineData(0.5f, 1280, 720, 0.6666667f)] // the geometric mean of the two ratios
    [InlineData(0.5f, 1080, 1920, 1f)]
    [InlineData(0.5f, 2160, 3840, 2f)]
    public void The_canvas_scale_follows_the_window_by_the_match_factor(float match, int width, int height, float expected)
    {
        var scene = new UiTestScene(width, height);
        var canvas = scene.Runtime.Create("c").AddBehaviour<UiCanvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size in units is the window divided by the scale: 1280 px at 0.667 is 1920
        // units wide. No tick comes before these reads, so both values must follow from the
        // settings directly.
        Assert.Equal(width / expected, canvas.SizeInUnits.X, 2);
    }

    [Fact]
    public void Resizing_the_window_moves_and_scales_the_layout_at_the_next_frame()
    {
        var scene = new UiTestScene(1000, 1000);
        var canvas = scene.Canvas();
        // Anchored and pivoted at the top-right corner, 10 in from both edges: the right edge is
        // at 990, so the left is at 890.
        var corner = scene.Rect("corner", canvas.SceneObject, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 100));
        scene.Tick();
        AssertRect(new UiScreenRect(890, 10, 100, 100), corner.ScreenRect);

        scene.Runtime.Screen.Width = 500;
        scene.Runtime.Screen.Height = 800;
        // The new window size reaches the rectangles in this tick. The scale follows the width,
        // 500 / 1000 = 0.5, so the left edge goes from 890 to 445 and the 100 units become 50 px.
        // The height of 800 plays no part in the scale.
        scene.Tick();
        AssertRect(new UiScreenRect(445, 5, 50, 50), corner.ScreenRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), corner.PixelsPerUnit);
    }

    [Fact]
    public void A_scale_on_the_transform_scales_the_rectangle_about_its_pivot_and_everything_under_it()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var panel = scene.Rect("panel", canvas.SceneObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        // The badge hangs on the panel's top-right corner, pixel (600, 400). Its centre is 20 in
        // from both edges at (580, 420), which puts its own corner at (560, 400).
        var badge = scene.Rect("badge", panel.SceneObject, new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-20, -20), new(40, 40));
        scene.Tick();
        AssertRect(new UiScreenRect(400, 400, 200, 200), panel.ScreenRect);
        AssertRect(new UiScreenRect(560, 400, 40, 40), badge.ScreenRect);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        scene.Tick();
        AssertRect(new UiScreenRect(450, 450, 100, 100), panel.ScreenRect);
        // The halved panel has its corner at (550, 450). The badge's offset is halved along with
        // its size, so its centre is at (540, 460) and its box starts at (530, 450).
        AssertRect(new UiScreenRect(530, 450, 20, 20), badge.ScreenRect);
        Assert.Equal(200f, panel.Size.X); // its own size in units does not change
    }

    [Fact]
    public void Objects_without_a_rectangle_pass_their_parent_through_and_hidden_branches_are_not_laid_out()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var panel = scene.Box("panel", canvas.SceneObject, 100, 100, 400, 400);
        // The folder gets no UiRect, so the inner rectangle has to find the panel through it.
        // Stretched with no inset, it must come out equal to the panel.
        var folder = scene.Runtime.Create("folder", panel.SceneObject);
        var inner = scene.Rect("inner", folder, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var loose = scene.Runtime.Create("loose").AddBehaviour<UiRect>();
        scene.Tick();
        AssertRect(panel.ScreenRect, inner.ScreenRect);
        Assert.True(inner.IsLaidOut);
        Assert.False(loose.IsLaidOut); // under no canvas

        // The inner object is not switched off itself: an inactive ancestor is enough to drop it
        // from the next layout.
        folder.SetActive(false);
        scene.Tick();
        Assert.False(inner.IsLaidOut);
    }

    [Fact]
    public void A_destroyed_rectangle_reads_as_never_laid_out_and_its_successors_start_from_nothing()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var old = scene.Box("old", canvas.SceneObject, 100, 100, 300, 200);
        // Both settings differ from the defaults, so a value that leaked into a later element
        // would show in the checks below.
        var group = old.SceneObject.AddBehaviour(new UiGroup { Alpha = 0.5f, Interactable = false });
        scene.Tick();
        AssertRect(new UiScreenRect(100, 100, 300, 200), old.ScreenRect);
        Assert.Equal(0.5f, old.EffectiveAlpha);
        Assert.Same(canvas, old.Canvas);

        scene.Runtime.Destroy(old.SceneObject);
        // The destroyed element's layout results are read after this tick, and the reference held
        // here must then give defaults and not its last rectangle.
        scene.Tick();
        Assert.False(old.IsLaidOut);
        Assert.Equal(default, old.ScreenRect);
        Assert.Null(old.Canvas);

        // Made afresh: nothing of the old one shows before its own first layout, then its own values do.
        var hidden = scene.Box("hidden", canvas.SceneObject, 600, 600, 50, 50);
        // Switched off before any tick, so this one never gets a first layout and must keep its
        // empty state to the end of the test.
        hidden.SceneObject.SetActive(false);
        var fresh = scene.Box("fresh", canvas.SceneObject, 10, 20, 30, 40);
        // Read before the tick on purpose: an element not yet laid out has an empty rectangle,
        // full alpha and no group holding it back.
        Assert.Equal(default, fresh.ScreenRect);
        Assert.Equal(1f, fresh.EffectiveAlpha);
        Assert.True(fresh.GroupsInteractable && fresh.GroupsBlockPointer);
        scene.Tick();
        AssertRect(new UiScreenRect(10, 20, 30, 40), fresh.ScreenRect);
        Assert.Equal(1f, fresh.EffectiveAlpha);
        Assert.True(fresh.GroupsInteractable);
        Assert.False(hidden.IsLaidOut);
        Assert.Equal(default, hidden.ScreenRect);
        Assert.Null(hidden.Canvas);
        Assert.Equal(0.5f, group.Alpha); // the destroyed element's own settings stay as they were
        Assert.Equal(default, old.ScreenRect);
    }

    /// <summary>
    /// Runs once for each kind of part the destroyed element carried, since an image, a label and a
    /// button with a listener could each leave something different behind.
    /// </summary>
    [Theory]
    [InlineData("image")]
    [InlineData("label")]
    [InlineData("button")]
    public void An_element_made_after_a_destroyed_one_shows_and_answers_only_its_own_parts(string oldKind)
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var clicks = new List<string>();
        var old = scene.Box("old", canvas.SceneObject, 100, 100, 300, 200).SceneObject;
        switch (oldKind)
        {
            case "image": old.AddBehaviour(new UiImage { Color = new Vector4(1, 0, 0, 1) }); break;
            case "label": old.AddBehaviour(new UiLabel { Text = "old" }); break;
            case "button":
                old.AddBehaviour<UiImage>();
                // If this listener outlived its button, "old" would turn up in the click list
                // compared at the end.
                old.AddBehaviour<UiButton>().AddListener(() => clicks.Add("old"));
                break;
        }
        scene.Tick();
        scene.Runtime.Destroy(old);
        scene.Tick();

        // Buttons and a plain text take the slots the old element gave back.
        var fresh = new List<UiImage>();
        for (int i = 0; i < 3; i++)
        {
            // The boxes start at x 100, 400 and 700 and are 200 wide, so the clicks at 200, 500
            // and 800 each land in one of them. The first covers part of the area the old element
            // had.
            var obj = scene.Box("fresh " + i, canvas.SceneObject, 100 + 300 * i, 100, 200, 200).SceneObject;
            fresh.Add(obj.AddBehaviour<UiImage>());
            // A local made inside the loop gives each listener its own name to record.
            string name = obj.Name;
            obj.AddBehaviour<UiButton>().AddListener(() => clicks.Add(name));
        }
        var text = scene.Box("text", canvas.SceneObject, 500, 500, 100, 50).SceneObject.AddBehaviour(new UiLabel { Text = "new" });
        scene.Tick();
        for (int i = 0; i < 3; i++)
        {
            scene.Click(new Vector2(200 + 300 * i, 200));
            scene.Tick();
        }

        Assert.Equal(["fresh 0", "fresh 1", "fresh 2"], clicks);
        var drawn = scene.Ui.GetDrawList().ToArray();
        // Three images and one label: the buttons add no draw items of their own, and a leftover
        // part of the old element would raise the count.
        Assert.Equal(4, drawn.Length);
        Assert.Equal(fresh, drawn.Take(3).Select(d => d.Image));
        Assert.All(drawn.Take(3), d => Assert.Null(d.Image!.Placement));
        Assert.Same(text, drawn[3].Label);
    }

    [Fact]
    public void A_marker_placed_at_a_screen_point_lands_there_under_any_parent()
    {
        var scene = new UiTestScene(2000, 1200);
        var canvas = scene.Canvas();
        var panel = scene.Box("panel", canvas.SceneObject, 100, 50, 400, 300);
        // The anchor is away from the panel's centre and corners, so the conversion has to take
        // the parent's place, its size and the canvas scale of 2 into account.
        var marker = scene.Rect("marker", panel.SceneObject, new(0.2f, 0.7f), new(0.2f, 0.7f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        scene.Tick();
        // The anchor lies at pixel (360, 280), so the point is 874 px right of it and 41 px below,
        // or an offset of 437 and -20.5 units. The point is also outside the panel, which must not
        // clamp it.
        marker.SetScreenPosition(new Vector2(1234, 321));
        scene.Tick();
        Assert.Equal(1234f, marker.ScreenPosition.X, 3);
        Assert.Equal(321f, marker.ScreenPosition.Y, 3);
        // The pivot is in the middle of the marker, so the rectangle's centre has to agree with
        // the screen position.
        Assert.Equal(1234f, marker.ScreenRect.Center.X, 3);
    }

    [Fact]
    public void Layout_runs_once_a_frame_whether_or_not_the_renderer_asks_for_the_draw_list()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        scene.Image("img", canvas.SceneObject, 0, 0, 10, 10);
        scene.Tick();
        long before = scene.Ui.LayoutPasses;
        scene.Tick(5);
        Assert.Equal(before + 5, scene.Ui.LayoutPasses); // headless: the pointer dispatch lays out

        scene.Tick();
        // One frame with a draw list goes by before the count is read, because its tick may still
        // lay out for itself after the headless frames.
        scene.Ui.GetDrawList();
        before = scene.Ui.LayoutPasses;
        for (int i = 0; i < 5; i++)
        {
            scene.Tick();
            scene.Ui.GetDrawList();
            // A second request with no tick between must reuse the layout. Were it to run another
            // pass, the five frames would add ten.
            scene.Ui.GetDrawList();
        }
        // With a renderer: its request lays out, and the next dispatch hit-tests that same layout.
        Assert.Equal(before + 5, scene.Ui.LayoutPasses);
    }

    /// <summary>
    /// Compares the four parts to three decimals, since scaling and anchoring in floats can leave
    /// small rounding differences that an exact comparison would reject.
    /// </summary>
    internal static void AssertRect(UiScreenRect expected, UiScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
