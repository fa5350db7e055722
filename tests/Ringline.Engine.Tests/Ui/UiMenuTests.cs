/*
 * Drives menus through simulated key and gamepad presses and checks which element has the focus,
 * what gets clicked and where the focus ring is drawn. The nested Menu class builds the usual
 * scene, three buttons above a slider under one UiMenu, and records clicks and back presses. Its
 * Key and Pad methods run the frames a press needs, so a test can read the result straight after
 * the call. The first key press shows the focus without acting, and the press counts in the tests
 * allow for that.
 */
using System.Numerics;
using Ringline.Engine.Input;
using Ringline.Engine.Ui;

namespace Ringline.Engine.Tests.Ui;

/// <summary>Menus driven by keys and the gamepad: focus order, clicks, sliders, back, the ring, and which menu has the keys.</summary>
public class UiMenuTests
{
    /// <summary>
    /// The focus order of this scene is button 0, button 1, button 2, slider, and then round to
    /// button 0.
    /// </summary>
    private sealed class Menu
    {
        public readonly UiTestScene Scene = new();
        public readonly UiMenu Root;
        public readonly UiButton[] Buttons = new UiButton[3];
        public readonly UiSlider Slider;
        public readonly List<string> Clicks = new();
        public int Backs;

        public Menu()
        {
            var canvas = Scene.Canvas();
            Root = canvas.SceneObject.AddBehaviour<UiMenu>();
            for (int i = 0; i < 3; i++)
            {
                // Declared inside the loop so that each listener records its own button's name;
                // capturing i would give all three the final value.
                string name = "button " + i;
                Buttons[i] = Scene.Image(name, canvas.SceneObject, 100, 100 + i * 150, 300, 100).SceneObject.AddBehaviour<UiButton>();
                Buttons[i].AddListener(() => Clicks.Add(name));
            }
            Slider = Scene.Image("slider", canvas.SceneObject, 100, 600, 300, 50).SceneObject.AddBehaviour<UiSlider>();
            Slider.Value = 0.5f;
            Root.OnBack.AddListener(() => Backs++);
            // Lays the elements out, so their rectangles are ready for the first test step.
            Scene.Tick();
        }

        public UiRect? Focused => Root.Focused;

        /// <summary>
        /// A press costs one frame. Shift goes down before the tick and up after it, so it is held
        /// during the frame that handles the key.
        /// </summary>
        public void Key(GameKey key, bool shift = false)
        {
            if (shift) Scene.Input.PressKey(GameKey.Shift);
            Scene.Input.TapKey(key);
            Scene.Tick();
            if (shift) Scene.Input.ReleaseKey(GameKey.Shift);
        }

        /// <summary>
        /// A press costs two frames: the tick after the release lets the menu see the button up, so
        /// a second call counts as a new press and not as one long hold.
        /// </summary>
        public void Pad(PadButton button)
        {
            Scene.Input.PressPad(button);
            Scene.Tick();
            Scene.Input.ReleasePad(button);
            Scene.Tick();
        }

        /// <summary>The rectangle the focus ring is drawn around this frame, if any.</summary>
        public UiScreenRect? Ring()
        {
            // Reads the ring from the draw list, so it tests what would be drawn and not just the
            // menu's state. Null means that no focus item is in the list.
            foreach (var item in Scene.Ui.GetDrawList())
                if (item.Kind == UiDrawKind.Focus) return item.ScreenRect;
            return null;
        }
    }

    /// <summary>
    /// The names are fed to the theories, which pick the matching Key or Pad calls, so both devices
    /// must give the same results.
    /// </summary>
    public static TheoryData<string> Devices => new() { "keyboard", "gamepad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_first_press_shows_the_focus_then_presses_move_it_in_order_with_wrapping_and_choose_the_focused_button(string device)
    {
        var m = new Menu();
        bool pad = device == "gamepad";
        void Down() { if (pad) m.Pad(PadButton.Down); else m.Key(GameKey.Down); }
        void Up() { if (pad) m.Pad(PadButton.Up); else m.Key(GameKey.Up); }
        void Choose() { if (pad) m.Pad(PadButton.Accept); else m.Key(GameKey.Enter); }

        Assert.Null(m.Ring());
        Down();
        Assert.Same(m.Buttons[0].Rect, m.Focused); // shown, not moved
        Assert.Equal(m.Buttons[0].Rect.ScreenRect, m.Ring());
        Down();
        Down();
        Assert.Same(m.Buttons[2].Rect, m.Focused);
        Choose();
        Assert.Equal(["button 2"], m.Clicks);
        Down();
        Assert.Same(m.Slider.Rect, m.Focused);
        Down();
        Assert.Same(m.Buttons[0].Rect, m.Focused); // wraps to the first
        Up();
        Assert.Same(m.Slider.Rect, m.Focused);
        // A button that takes no clicks is passed over.
        m.Buttons[1].Interactable = false;
        // Button 1 has just been made non-interactable. From the slider the first press goes to
        // button 2, and the second jumps over button 1 to button 0.
        Up();
        Up();
        Assert.Same(m.Buttons[0].Rect, m.Focused);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void Left_and_right_move_a_focused_slider_by_a_step_and_back_goes_to_the_menus_listener(string device)
    {
        var m = new Menu();
        bool pad = device == "gamepad";
        m.Root.Focus(m.Slider.Rect);
        // Focus alone does not show the ring, and the first key shows it without moving, so the
        // slider is still focused after Tab.
        m.Key(GameKey.Tab); // shows the focus
        Assert.Same(m.Slider.Rect, m.Focused);
        if (pad) { m.Pad(PadButton.Right); m.Pad(PadButton.Right); m.Pad(PadButton.Left); }
        else { m.Key(GameKey.Right); m.Key(GameKey.Right); m.Key(GameKey.Left); }
        // Two steps right and one left leave one step of 0.05 above the starting 0.5.
        Assert.Equal(0.55f, m.Slider.Value, 3);
        if (pad) m.Pad(PadButton.Back); else m.Key(GameKey.Escape);
        Assert.Equal(1, m.Backs);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void Tab_goes_forward_and_shift_tab_back_and_a_held_arrow_repeats()
    {
        var m = new Menu();
        m.Key(GameKey.Tab);
        m.Key(GameKey.Tab);
        Assert.Same(m.Buttons[1].Rect, m.Focused);
        m.Key(GameKey.Tab, shift: true);
        Assert.Same(m.Buttons[0].Rect, m.Focused);

        // Held for a second: one move at once, then one every 0.11 s after a wait of 0.45 s.
        m.Scene.Input.PressKey(GameKey.Down);
        int moves = 0;
        var last = m.Focused;
        for (int i = 0; i < 60; i++)
        {
            m.Scene.Tick();
            // Each move lands on a different one of the four stops, even when it wraps, so
            // counting the changes counts the moves.
            if (m.Focused != last) moves++;
            last = m.Focused;
        }
        m.Scene.Input.ReleaseKey(GameKey.Down);
        // Moves fall at about 0, 0.45, 0.56, 0.67, 0.78 and 0.89 s, which makes six. The range
        // leaves one either way for how the times fall on frames.
        Assert.InRange(moves, 5, 7);
        // Half a second without the key: a repeat that went on after the release would change the
        // focus.
        m.Scene.Tick(30);
        Assert.Same(last, m.Focused);
    }

    [Fact]
    public void A_pointer_press_hides_the_ring_and_a_menu_shown_over_another_takes_the_keys_until_it_closes()
    {
        var m = new Menu();
        m.Key(GameKey.Down);
        Assert.NotNull(m.Ring());
        // Nothing lies at this point, so the press hides the ring without clicking a button.
        m.Scene.Click(new Vector2(900, 900));
        Assert.Null(m.Ring());

        // A second menu over the first, shown later: it has the keys.
        var canvas = m.Scene.Canvas("over", sortOrder: 1);
        var over = canvas.SceneObject.AddBehaviour<UiMenu>();
        var ok = m.Scene.Image("ok", canvas.SceneObject, 600, 100, 200, 100).SceneObject.AddBehaviour<UiButton>();
        int okClicks = 0;
        ok.AddListener(() => okClicks++);
        m.Scene.Tick();
        Assert.Same(over, m.Scene.Ui.ActiveMenu);
        // The pointer press hid the focus, so one Enter is spent on showing it and the next one
        // clicks.
        m.Key(GameKey.Enter); // shows
        m.Key(GameKey.Enter);
        Assert.Equal(1, okClicks);
        Assert.Empty(m.Clicks);
        Assert.Equal(ok.Rect.ScreenRect, m.Ring());

        canvas.SceneObject.SetActive(false);
        m.Scene.Tick();
        Assert.Same(m.Root, m.Scene.Ui.ActiveMenu);
        // One Enter is enough here: the focus is still showing from the closed menu, and the first
        // menu has kept button 0 focused.
        m.Key(GameKey.Enter);
        Assert.Equal(["button 0"], m.Clicks);
    }
}
