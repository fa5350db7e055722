/*
 * Checks how presses, drags and releases find their target, and how buttons, sliders, groups,
 * tweens and the draw list respond. Most tests build a scene, tick once so that the elements have
 * rectangles to be hit, then send presses and moves through UiTestScene and compare journals,
 * counters or draw items. A finger belongs to the element it went down on until it is lifted, and
 * several tests rest on that. OneButton sets up the common single-button scene, and FindItem gets
 * an image's entry in the draw list.
 */
using System.Numerics;
using Ringline.Engine.Ui;

namespace Ringline.Engine.Tests.Ui;

public class UiPointerTests
{
    /// <summary>
    /// The middle of the default 1000×1000 window, which lies inside the button made by OneButton
    /// (400 to 600 both ways).
    /// </summary>
    private static readonly Vector2 Centre = new(500, 500);

    [Fact]
    public void The_press_goes_to_the_topmost_target_in_draw_order_and_skips_what_cannot_take_it()
    {
        var scene = new UiTestScene();
        var journal = new List<string>();
        // The higher sort order is created first: sort order, not creation, decides.
        var top = scene.Canvas("top", sortOrder: 5);
        var bottom = scene.Canvas("bottom", sortOrder: 0);
        // The surfaces cover the centre and are nested or stacked, so each step below removes the
        // current winner and shows who is next.
        var low = scene.Surface("low", bottom.SceneObject, 0, 0, 1000, 1000, journal);
        var parent = scene.Surface("parent", top.SceneObject, 300, 300, 400, 400, journal);
        var child = scene.Surface("child", parent.SceneObject, 100, 100, 200, 200, journal);
        var first = scene.Surface("first", child.SceneObject, 50, 50, 100, 100, journal);
        var later = scene.Surface("later", child.SceneObject, 50, 50, 100, 100, journal);
        scene.Tick();

        string PressAtCentre()
        {
            journal.Clear();
            scene.Click(Centre);
            // A journal entry starts with the surface's name and a dot, as in "later.down", so the
            // part before the dot of the first entry names the one that took the press.
            return journal.Count == 0 ? "nothing" : journal[0].Split('.')[0];
        }

        Assert.Equal("later", PressAtCentre()); // a later sibling lies over an earlier one
        later.SceneObject.SetActive(false);
        Assert.Equal("first", PressAtCentre());
        first.Enabled = false;
        Assert.Equal("child", PressAtCentre()); // children over parents
        // The child keeps an image but loses its press handler, so the press passes to the parent
        // only if a non-target image is ignored.
        var cover = child.SceneObject.AddBehaviour<UiImage>();
        cover.RaycastTarget = false;
        child.Enabled = false;
        Assert.Equal("parent", PressAtCentre()); // an image that is no raycast target lets the press through
        var group = parent.SceneObject.AddBehaviour<UiGroup>();
        group.Alpha = 0f;
        Assert.Equal("parent", PressAtCentre()); // a see-through element still takes presses
        group.BlocksPointer = false;
        Assert.Equal("low", PressAtCentre()); // a group that lets the pointer through
        // The group is set to block the pointer again, which leaves the disabled canvas as the one
        // reason the press falls through to the lower canvas.
        top.Enabled = false;
        group.BlocksPointer = true;
        Assert.Equal("low", PressAtCentre());
        Assert.True(scene.Ui.IsPointerOverUi(Centre));
        low.SceneObject.SetActive(false);
        scene.Tick();
        Assert.Equal("nothing", PressAtCentre());
        Assert.False(scene.Ui.IsPointerOverUi(Centre));
    }

    [Fact]
    public void A_press_on_a_child_image_bubbles_to_the_button_it_belongs_to_and_a_plain_panel_swallows_it()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var journal = new List<string>();
        scene.Surface("floor", canvas.SceneObject, 0, 0, 1000, 1000, journal);
        var buttonImage = scene.Image("button", canvas.SceneObject, 400, 400, 200, 200);
        var button = buttonImage.SceneObject.AddBehaviour<UiButton>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        // The icon covers 450 to 550, so a press at the centre hits it first. It has no click
        // handler, and the press climbs to its parent's button.
        var icon = scene.Image("icon", buttonImage.SceneObject, 50, 50, 100, 100);
        var label = icon.SceneObject.AddBehaviour<UiLabel>();
        label.Text = "GO";
        var panel = scene.Image("panel", canvas.SceneObject, 0, 0, 300, 300);
        scene.Tick();

        scene.Click(Centre);
        Assert.Equal(1, clicks);
        scene.Click(new Vector2(100, 100));
        // Climbing goes up through the ancestors and not down to whatever lies beneath. The
        // panel's ancestors handle nothing, so the floor, a sibling under it, hears nothing.
        Assert.Empty(journal); // the panel's image takes the press and handles nothing
        Assert.True(scene.Ui.IsPointerOverUi(new Vector2(100, 100)));
        panel.RaycastTarget = false;
        scene.Click(new Vector2(100, 100));
        // A press and a release without movement: one down entry and one up entry.
        Assert.Equal(2, journal.Count);
    }

    /// <summary>
    /// The first argument just names the case in the test list. The button spans 400 to 600, so
    /// (550, 450) is still over it while (100, 100) is not.
    /// </summary>
    [Theory]
    [InlineData("press outside, release over", 100f, 100f, 500f, 500f, 0)]
    [InlineData("press over, release outside", 500f, 500f, 100f, 100f, 0)]
    [InlineData("press over, wander inside, release over", 500f, 500f, 550f, 450f, 1)]
    public void A_button_clicks_only_when_pressed_and_released_over_it(string _, float downX, float downY, float upX, float upY, int expected)
    {
        var (scene, button, clicks) = OneButton();
        scene.Press(new Vector2(downX, downY));
        scene.MoveTo(new Vector2(upX, upY));
        scene.Release();
        Assert.Equal(expected, clicks());
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("not interactable")]
    [InlineData("in a non-interactable group")]
    public void A_button_that_cannot_be_used_ignores_clicks(string why)
    {
        var (scene, button, clicks) = OneButton();
        var image = button.GetBehaviour<UiImage>()!;
        switch (why)
        {
            case "disabled": button.Enabled = false; break;
            case "not interactable": button.Interactable = false; break;
            // The group sits on the button's own object, so a group counts for the element that
            // carries it as well as for those below.
            default: button.SceneObject.AddBehaviour<UiGroup>().Interactable = false; break;
        }
        scene.Click(Centre);
        Assert.Equal(0, clicks());
        // A click asked for by code is turned down as well, and the return value says so.
        Assert.False(button.Click());
        // A disabled behaviour leaves the image with its normal tint, while the two ways of being
        // non-interactable show the disabled tint.
        Assert.Equal(why == "disabled" ? button.NormalTint : button.DisabledTint, image.Tint);
        scene.Tick();
        // Checked again after a frame, so that the tint is seen to hold and not be reset by the
        // next update.
        Assert.Equal(why == "disabled" ? button.NormalTint : button.DisabledTint, image.Tint);
    }

    [Fact]
    public void A_held_button_shows_its_pressed_tint_only_while_the_finger_is_over_it()
    {
        var (scene, button, clicks) = OneButton();
        var image = button.GetBehaviour<UiImage>()!;
        scene.Press(Centre);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, image.Tint);
        var item = FindItem(scene, image);
        // The tint multiplies the image's own colour part by part when the draw item is made; the
        // image's Color itself stays as it was set.
        Assert.Equal(image.Color * button.PressedTint, item.Color);
        // Leaving the button drops the tint but not the press: the finger is still down, so coming
        // back tints it again and the release clicks.
        scene.MoveTo(new Vector2(10, 10));
        Assert.Equal(button.NormalTint, image.Tint);
        scene.MoveTo(Centre);
        Assert.Equal(button.PressedTint, image.Tint);
        scene.Release();
        Assert.Equal(button.NormalTint, image.Tint);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_listener_that_throws_is_logged_once_and_the_others_still_run()
    {
        var (scene, button, clicks) = OneButton();
        int after = 0;
        // Added between two counting listeners, the one from OneButton and the one below, so the
        // test sees both what runs before the exception and what runs after it.
        button.AddListener(() => throw new InvalidOperationException("broken handler"));
        button.AddListener(() => after++);
        scene.Click(Centre);
        Assert.Equal(1, clicks());
        Assert.Equal(1, after);
        Assert.Equal(1, scene.Runtime.ExceptionCount);
        // The log line carries the object's name, the type and event, and the exception's type and
        // message; the count shows that it was written once.
        Assert.Equal(1, scene.Runtime.Log.Count("exception in 'button' UiButton.click listener: InvalidOperationException: broken handler"));
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_click_take_effect_from_the_next_click()
    {
        var (scene, button, clicks) = OneButton();
        var calls = new List<string>();
        // Declared as null first because the lambda has to refer to itself in order to remove
        // itself.
        Action? selfRemoving = null;
        selfRemoving = () =>
        {
            calls.Add("once");
            button.RemoveListener(selfRemoving!);
            button.AddListener(() => calls.Add("added"));
        };
        button.AddListener(selfRemoving);
        button.AddListener(() => calls.Add("last"));
        scene.Click(Centre);
        scene.Click(Centre);
        // The first click gives "once" and "last": the removal does not make the next listener be
        // skipped, and the new one has to wait. The second gives "last" and "added", with the new
        // listener at the end.
        Assert.Equal(new[] { "once", "last", "last", "added" }, calls);
        button.RemoveAllListeners();
        scene.Click(Centre);
        // The counter from OneButton went up on the first two clicks and was removed before the
        // third.
        Assert.Equal(2, clicks()); // removed with the rest
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void Pointer_events_get_down_one_drag_per_movement_and_up_even_outside_and_nothing_after()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var journal = new List<string>();
        scene.Surface("pad", canvas.SceneObject, 0, 0, 500, 500, journal);
        scene.Tick();

        scene.Press(new Vector2(100, 100));
        scene.MoveTo(new Vector2(120, 100));
        scene.Tick(3); // held still: no drags
        // The pad ends at 500, so this point is well outside, yet the drag and the release still
        // go to the pad because it took the press.
        scene.MoveTo(new Vector2(700, 800)); // dragged off the pad: still its finger
        scene.Release();
        scene.Tick(2);
        // Three movement-free ticks in the middle and two after the release add no entries, so the
        // list holds the press, the two moves and the release.
        Assert.Equal(new[] { "pad.down 0 100,100", "pad.drag 0 120,100", "pad.drag 0 700,800", "pad.up 0 700,800" }, journal);
    }

    [Fact]
    public void Each_finger_is_followed_on_its_own()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var journal = new List<string>();
        scene.Surface("left", canvas.SceneObject, 0, 0, 500, 1000, journal);
        scene.Surface("right", canvas.SceneObject, 500, 0, 500, 1000, journal);
        scene.Tick();

        // Both fingers go down through the input directly and share one tick, so their presses are
        // handled in the same frame.
        scene.Input.Press(0, new Vector2(100, 100));
        scene.Input.Press(3, new Vector2(900, 100));
        scene.Tick();
        scene.Input.Move(3, new Vector2(200, 100)); // finger 3 wanders over the left pad
        scene.Tick();
        scene.Release(0);
        // Lifting finger 0 must not end the hold of finger 3, which still counts as on the UI.
        Assert.True(scene.Ui.IsFingerOnUi(3));
        scene.Release(3);
        Assert.False(scene.Ui.IsFingerOnUi(3));
        // Finger 3's drag and release at x 200 go to the right pad, where it was pressed, although
        // the left pad is under it.
        Assert.Equal(new[] { "left.down 0 100,100", "right.down 3 900,100", "right.drag 3 200,100", "left.up 0 100,100", "right.up 3 200,100" }, journal);
    }

    [Fact]
    public void A_slider_clamps_rounds_and_tells_its_listeners_only_of_real_changes()
    {
        var scene = new UiTestScene();
        var slider = scene.Box("slider", scene.Canvas().SceneObject, 0, 0, 100, 10).SceneObject.AddBehaviour<UiSlider>();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        // With the range at 0 to 1, 5 becomes 1 and is heard, 1 is no change, and -3 becomes 0 and
        // is heard. NaN leaves the value at 0 and tells no one.
        slider.Value = 5f;
        slider.Value = 1f;
        slider.Value = -3f;
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);

        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        // In whole numbers 3.4 becomes 3 and 3.6 becomes 4, while 12 stops at the maximum of 10.
        // Lowering the maximum to 8 then moves the value, and the listeners hear that too.
        slider.Value = 3.4f;
        slider.Value = 3.6f;
        slider.Value = 12f;
        slider.MaxValue = 8f; // a smaller range pulls the value in
        // Rounds to 2 as the normal setter would but stays out of the heard list, which ends at 8.
        slider.SetValueWithoutNotify(2.2f);
        Assert.Equal(2f, slider.Value);
        Assert.Equal(new[] { 1f, 0f, 3f, 4f, 10f, 8f }, heard);
    }

    [Fact]
    public void The_fill_and_handle_follow_the_value_and_dragging_an_interactable_slider_sets_it()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var slider = scene.Box("slider", canvas.SceneObject, 100, 100, 800, 50).SceneObject.AddBehaviour<UiSlider>();
        // Stretched over the slider, so the area that the fill and handle move in runs from x 100
        // to 900.
        var fillArea = scene.Rect("fill area", slider.SceneObject, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fill = scene.Rect("fill", fillArea.SceneObject, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = scene.Rect("handle", fillArea.SceneObject, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(20, 0));
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 100f;
        // A quarter of the range over 800 px: the fill is 200 wide and the handle's centre is at
        // 100 + 200 = 300.
        slider.Value = 25f;
        scene.Tick();
        UiLayoutTests.AssertRect(new UiScreenRect(100, 100, 200, 50), fill.ScreenRect);
        Assert.Equal(300f, handle.ScreenRect.Center.X, 3);

        // The value comes from where the finger lies along the slider: (700 - 100) / 800 is 0.75,
        // or 75 of 100. Beyond the right end it stops at 100.
        scene.Press(new Vector2(700, 120));
        Assert.Equal(75f, slider.Value, 3);
        scene.MoveTo(new Vector2(2000, 120));
        Assert.Equal(100f, slider.Value);
        scene.Release();

        slider.Interactable = false;
        // A slider that took this press would go to 25, so a value still at 100 shows that the
        // press was ignored.
        scene.Press(new Vector2(300, 120));
        scene.Release();
        Assert.Equal(100f, slider.Value);
        Assert.Equal(900f, handle.ScreenRect.Center.X, 3);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_into_the_draw_colour()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var outer = scene.Box("outer", canvas.SceneObject, 0, 0, 500, 500).SceneObject.AddBehaviour<UiGroup>();
        var inner = scene.Box("inner", outer.SceneObject, 0, 0, 100, 100).SceneObject.AddBehaviour<UiGroup>();
        var image = scene.Image("image", inner.SceneObject, 0, 0, 10, 10);
        image.Color = new Vector4(1, 0, 0, 0.8f);
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        scene.Tick();
        // The drawn alpha is the image's own 0.8 times both groups, 0.8 × 0.5 × 0.5 = 0.2.
        // EffectiveAlpha holds the groups' share alone, 0.25.
        Assert.Equal(0.2f, FindItem(scene, image).Color.W, 4);
        Assert.Equal(0.25f, image.Rect.EffectiveAlpha, 4);

        inner.Enabled = false; // a disabled group has no effect
        scene.Tick();
        // With the inner group out, 0.8 × 0.5 = 0.4 is left.
        Assert.Equal(0.4f, FindItem(scene, image).Color.W, 4);

        // An alpha below the range is clamped to 0. The image then drops out of the draw list, so
        // the list is searched here directly, as FindItem would throw.
        outer.Alpha = -2f;
        Assert.Equal(0f, outer.Alpha);
        scene.Tick();
        foreach (var item in scene.Ui.GetDrawList()) Assert.NotSame(image, item.Image); // fully faded: nothing to draw
    }

    [Fact]
    public void The_draw_list_is_in_canvas_then_hierarchy_order_with_labels_after_their_images()
    {
        var scene = new UiTestScene();
        var hud = scene.Canvas("hud", sortOrder: 2);
        // Created second but sorted first, so its image must lead the list.
        var back = scene.Canvas("back", sortOrder: -1);
        var a = scene.Image("a", hud.SceneObject, 0, 0, 10, 10);
        var a1 = scene.Image("a1", a.SceneObject, 0, 0, 10, 10);
        var label = a1.SceneObject.AddBehaviour<UiLabel>();
        label.Text = "7";
        label.ShrinkToFit = false; // drawn at its own size, though it overflows its small rectangle
        var b = scene.Image("b", hud.SceneObject, 0, 0, 10, 10);
        var z = scene.Image("z", back.SceneObject, 0, 0, 10, 10);
        // Sits on an object whose image is drawn, so a label drawn without text would show up
        // between "Image:a" and "Image:a1".
        var empty = a.SceneObject.AddBehaviour<UiLabel>(); // no text: nothing to draw
        scene.Tick();

        var names = new List<string>();
        var items = new List<UiDrawItem>();
        // Fills a list owned by the caller, which lets the items be looked up by index below.
        scene.Ui.CollectDrawList(items);
        foreach (var item in items) names.Add(item.Kind + ":" + (item.Image?.Name ?? item.Label!.Name));
        Assert.Equal(new[] { "Image:z", "Image:a", "Image:a1", "Label:a1", "Image:b" }, names);
        // FontSize is not set on this label and the canvas is at one pixel a unit, so this is the
        // default size in pixels.
        Assert.Equal(36f, items[3].FontPixelSize);
        Assert.NotNull(empty);
    }

    [Fact]
    public void Ui_tweens_animate_position_fill_and_colour_and_stop_with_their_object()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var image = scene.Image("bar", canvas.SceneObject, 0, 0, 100, 10);
        image.FillAmount = 0f;
        var tweens = scene.Runtime.Tweens;
        tweens.AnchoredPositionX(image.Rect, 300f, 0.5f);
        tweens.FillAmount(image, 2f, 0.5f);
        tweens.Color(image, new Vector4(0, 0, 0, 1), 0.5f);
        // 40 frames are about 0.67 s, past the 0.5 s that the tweens last, so the end values can
        // be compared exactly.
        scene.Tick(40);
        Assert.Equal(new Vector2(300, 0), image.Rect.AnchoredPosition);
        Assert.Equal(1f, image.FillAmount); // the tween's target is clamped like any other value
        Assert.Equal(new Vector4(0, 0, 0, 1), image.Color);
        Assert.Equal(300f, image.Rect.ScreenRect.X, 3);

        tweens.AnchoredPosition(image.Rect, new Vector2(0, -500), 1f);
        scene.Tick(10);
        // Destroyed after 10 frames of a one-second tween. The 60 frames that follow would have
        // carried it to its end, so a tween still writing to the dead object would show as running
        // or as an exception.
        scene.Runtime.Destroy(image.SceneObject);
        scene.Tick(60);
        Assert.Equal(0, tweens.RunningCount);
        Assert.Equal(0, scene.Runtime.ExceptionCount);
    }

    [Fact]
    public void Steady_frames_of_layout_dispatch_and_drawing_allocate_nothing()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var pad = scene.Box("pad", canvas.SceneObject, 0, 0, 1000, 1000).SceneObject.AddBehaviour<UiPointerEvents>();
        int drags = 0;
        pad.Drag.AddListener(_ => drags++);
        for (int i = 0; i < 20; i++)
        {
            var button = scene.Image("button" + i, canvas.SceneObject, i * 40, 900, 30, 30).SceneObject.AddBehaviour<UiButton>();
            button.AddListener(() => { });
            scene.Runtime.Create("label", button.SceneObject).AddBehaviour<UiLabel>().Text = "x";
        }
        var slider = scene.Box("slider", canvas.SceneObject, 0, 0, 100, 10).SceneObject.AddBehaviour<UiSlider>();
        slider.FillRect = scene.Box("fill", slider.SceneObject, 0, 0, 100, 10);

        // One full frame of work: the finger moves, the scene ticks, the draw list is built, and
        // the slider's value changes so that the next layout has a fill to move. The path at y 100
        // keeps the finger on the pad, away from the slider and the buttons.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                scene.Input.Move(0, new Vector2(100 + i % 50, 100));
                scene.Runtime.Tick(UiTestScene.Frame);
                scene.Ui.GetDrawList();
                slider.Value = (i % 10) / 10f;
            }
        }

        scene.Input.Press(0, new Vector2(100, 100));
        // Warm-up frames, so that lists can grow and first-use costs are paid before the measuring
        // starts.
        Frames(100);
        long allocated = AllocationProbe.FewestBytes(() => Frames(200), windows: 5);
        Assert.Equal(0, allocated);
        // The warm-up frames alone give at most 100 drags, so a count above 250 proves that the
        // finger was still dragging inside the measured windows.
        Assert.True(drags > 250);
    }

    /// <summary>
    /// Builds a button spanning 400 to 600 and ticks once so that it can be hit. The count is
    /// handed back as a function because it goes on changing in the listener; a plain int would
    /// stay at its value on return, 0.
    /// </summary>
    private static (UiTestScene Scene, UiButton Button, Func<int> Clicks) OneButton()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var button = scene.Image("button", canvas.SceneObject, 400, 400, 200, 200).SceneObject.AddBehaviour<UiButton>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        scene.Tick();
        return (scene, button, () => clicks);
    }

    /// <summary>
    /// Asks for the current draw list and matches by image, so labels and other items are passed
    /// over. A missing image fails the test by name instead of giving back an empty item.
    /// </summary>
    private static UiDrawItem FindItem(UiTestScene scene, UiImage image)
    {
        foreach (var item in scene.Ui.GetDrawList())
            if (item.Image == image) return item;
        throw new Xunit.Sdk.XunitException($"{image.Name} is not in the draw list");
    }
}
