/*
 * Scripts presses, releases and taps between frames of a UiTestScene, then ticks it and reads what
 * the runtime's Input reports. A touch tap is spread over two frames, Began in one and Ended in
 * the next, while a key tap fits in a single frame. Each test therefore alternates between
 * scripting input and ticking, and the number of ticks decides which phase it sees.
 */
using System.Numerics;
using Ringline.Engine.Input;
using Ringline.Engine.Tests.Ui;
using Ringline.Engine.Ui;

namespace Ringline.Engine.Tests.Input;

/// <summary>Presses quicker than a frame: reported by the source between two frames, each counts once.</summary>
public class QuickInputTests
{
    /// <summary>
    /// The button of the click test covers this point.
    /// </summary>
    private static readonly Vector2 At = new(300, 400);

    /// <summary>
    /// Keeps the listed order, because the tests also check that a finger's Ended comes before its
    /// next Began.
    /// </summary>
    private static List<(int Finger, TouchPhase Phase)> Touches(UiTestScene scene)
    {
        var list = new List<(int, TouchPhase)>();
        var input = scene.Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++) list.Add((input.GetTouch(i).FingerId, input.GetTouch(i).Phase));
        return list;
    }

    [Fact]
    public void A_tap_between_two_frames_begins_in_the_next_frame_and_ends_in_the_one_after()
    {
        var scene = new UiTestScene();
        scene.Input.Tap(0, At);
        scene.Tick();
        Assert.Equal([(0, TouchPhase.Began)], Touches(scene));
        Assert.Equal(At, scene.Runtime.Input.GetTouch(0).Position);
        // The finger is already up at the source, yet the pointer reads as down for the frame in
        // which the tap begins.
        Assert.True(scene.Runtime.Input.IsPointerDown);
        scene.Tick();
        Assert.Equal([(0, TouchPhase.Ended)], Touches(scene));
        scene.Tick();
        Assert.Empty(Touches(scene));
    }

    [Fact]
    public void A_finger_held_last_frame_that_is_lifted_tapped_again_and_pressed_again_ends_and_begins_once_each_time()
    {
        var scene = new UiTestScene();
        scene.Input.Press(0, At);
        scene.Tick();
        // Lifted, tapped and lifted again, all before the next frame.
        scene.Input.Release(0);
        scene.Input.Tap(0, At + new Vector2(10, 0));
        // One frame ends the held press and begins the tap. The tap's own end waits for the next
        // frame.
        scene.Tick();
        Assert.Equal([(0, TouchPhase.Ended), (0, TouchPhase.Began)], Touches(scene));
        // The tap ends first even when the finger is already down again.
        scene.Input.Press(0, At);
        // The waiting end of the tap and the beginning of the new press share this frame. After it
        // the finger is simply held, so the next frame lists it as Stationary.
        scene.Tick();
        Assert.Equal([(0, TouchPhase.Ended), (0, TouchPhase.Began)], Touches(scene));
        scene.Tick();
        Assert.Equal([(0, TouchPhase.Stationary)], Touches(scene));
    }

    [Fact]
    public void Each_quick_tap_on_a_button_is_one_click()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas();
        var button = scene.Image("button", canvas.SceneObject, 200, 300, 200, 200).SceneObject.AddBehaviour<UiButton>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        scene.Tick();
        for (int i = 0; i < 5; i++)
        {
            scene.Input.Tap(0, At);
            // Two frames per tap, one for its beginning and one for its end, so each tap is
            // complete before the next is scripted.
            scene.Tick(2);
        }
        Assert.Equal(5, clicks);
        scene.Input.Tap(0, new Vector2(800, 800)); // off the button
        scene.Tick(2);
        Assert.Equal(5, clicks);
    }

    [Fact]
    public void A_key_pressed_and_released_between_frames_is_down_and_pressed_for_one_frame_only()
    {
        var scene = new UiTestScene();
        var input = scene.Runtime.Input;
        // Unlike a touch, a key tap is not drawn out: pressed and down are both true in the first
        // frame and both false in the second.
        scene.Input.TapKey(GameKey.Right);
        scene.Tick();
        Assert.True(input.IsKeyPressed(GameKey.Right));
        Assert.True(input.IsKeyDown(GameKey.Right));
        scene.Tick();
        Assert.False(input.IsKeyPressed(GameKey.Right));
        Assert.False(input.IsKeyDown(GameKey.Right));

        // Held across frames, a key is pressed once, in its first frame.
        scene.Input.PressKey(GameKey.K);
        // Counts the frames that report a press: out of four with the key held, only one may.
        int pressed = 0;
        for (int i = 0; i < 4; i++)
        {
            scene.Tick();
            if (input.IsKeyPressed(GameKey.K)) pressed++;
        }
        Assert.Equal(1, pressed);
        Assert.True(input.IsKeyDown(GameKey.K));
    }
}
