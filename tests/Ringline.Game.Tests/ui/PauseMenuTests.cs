/*
 * Drives the pause, settings and reset screens through scripted input and checks the running
 * scene, the stored settings and the saved progress. The tests act through the helpers at the end,
 * which send one input and step the frames it needs, then read the result from the layout, the
 * draw list or the store. Frozen scenes are proved by comparing two SceneState snapshots, which
 * leave out the pause canvas because it does change. Input has to be followed by a step before its
 * effect is read, so the order of calls inside each test matters.
 */
using System.Globalization;
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Rendering;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Fight;
using Ringline.Game.Content.Practice;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Tests.ui;

/// <summary>
/// The pause panel, the settings screen and the reset confirmation in the game's own fight and practice scenes,
/// played headless with scripted keys, gamepad buttons and taps.
/// </summary>
public class PauseMenuTests
{
    private const int Fight = 1;
    private const int Practice = PracticeScene.BuildIndex;

    /// <summary>
    /// The practice has no "pause control" row; its own control opens the settings instead and is
    /// tested separately.
    /// </summary>
    public static TheoryData<int, string> ScenesAndWays => new()
    {
        { Fight, "Esc" },
        { Fight, "lost focus" },
        { Fight, "pause control" },
        { Practice, "Esc" },
        { Practice, "lost focus" },
    };

    [Theory]
    [MemberData(nameof(ScenesAndWays))]
    public void A_pause_stops_game_time_and_nothing_of_the_scene_changes_until_it_resumes(int scene, string way)
    {
        using var play = new FightScenePlay(scene);
        if (scene == Fight)
        {
            play.StartPlay();
            play.StrokeTo(new Vector3(1.5f, 0f, 0f));
            // Stopping in the middle of a movement makes the comparison meaningful: an idle scene
            // would look frozen even if the pause did nothing.
            play.Step(5); // the boxer walks his path
        }
        else
        {
            play.Input.Tap(0, new Vector2(640, 330)); // a punch at the bag
            play.Step(5);
        }

        if (way == "Esc") Key(play, GameKey.Escape);
        else if (way == "pause control") Tap(play, play.Button("Pause Button"));
        else
        {
            play.Runtime.Pause(); // what the program does when the window loses the focus
            play.Step();
        }
        Assert.True(play.Runtime.IsPaused);
        Assert.True(Shows(play, "Resume Button"), "the pause panel shows");
        // The way back to practice is offered only when pausing a fight, so in the practice the
        // button must not exist at all.
        Assert.Equal(scene == Fight, play.Runtime.Find("Practice Button") != null);

        double time = play.Time.TimeAsDouble;
        // Taken after the pause has begun, so the frames that led into it do not count as changes.
        var before = SceneState(play);
        play.Step(180);
        Assert.Equal(time, play.Time.TimeAsDouble);
        Assert.Equal(before, SceneState(play));

        // Esc both opens and closes the pause. The other two ways are ended through the Resume
        // button.
        if (way == "Esc") Key(play, GameKey.Escape);
        else Tap(play, play.Button("Resume Button"));
        Assert.False(play.Runtime.IsPaused);
        Assert.False(Shows(play, "Resume Button"), "the pause panel is gone");
        play.Step(30);
        // Both checks are needed: the clock has to run again, and the scene has to move on from
        // the frozen snapshot.
        Assert.True(play.Time.TimeAsDouble > time + 0.4);
        Assert.NotEqual(before, SceneState(play));
    }

    [Fact]
    public void A_drag_held_into_the_pause_draws_nothing_while_paused_and_ends_when_the_game_runs_again()
    {
        using var play = new FightScenePlay(Fight);
        play.StartPlay();
        Vector3 me = play.Match.player.Transform.Position;
        // Gives a point on the drawing plane, offset from where the player stood at the start.
        // Floor(0.4f, 1f), for example, lies about 1.08 away from him.
        Vector3 Floor(float x, float z) => new(me.X + x, FightRing.DrawHeight, me.Z + z);
        play.Input.Press(0, play.ScreenOf(Floor(0f, 0.3f)));
        play.Step();
        play.Input.Move(0, play.ScreenOf(Floor(0.4f, 1f)));
        play.Step();
        Key(play, GameKey.Escape);
        // The drag is still held at this point, so the snapshot contains the stroke as it was when
        // the game paused.
        var before = SceneState(play);

        // Still drawing, then lifting, all while paused.
        play.Input.Move(0, play.ScreenOf(Floor(1f, 2f)));
        play.Step(5);
        play.Input.Move(0, play.ScreenOf(Floor(1.5f, 3f)));
        play.Step(5);
        // The finger lifts during the pause, yet the scene must stay as it was. The stroke may end
        // only after resuming.
        play.Input.Release(0);
        play.Step(5);
        Assert.Equal(before, SceneState(play));

        Key(play, GameKey.Escape);
        // The part drawn before the pause reaches about 1.08 from the start, so walking it takes
        // the player well past the 0.3 limit.
        Assert.True(play.StepUntil(() => Vector3.Distance(play.Match.player.Transform.Position, me) > 0.3f, 5),
            "the stroke drawn before the pause is walked once the game runs again");
    }

    [Fact]
    public void From_a_fight_the_keyboard_reaches_back_to_practice_and_quit()
    {
        using (var play = new FightScenePlay(Fight))
        {
            Key(play, GameKey.Escape); // the focus shows on Resume
            Key(play, GameKey.Down); // Settings
            Key(play, GameKey.Down); // Back to practice
            Key(play, GameKey.Enter);
            Assert.Equal(Practice, play.Runtime.CurrentSceneIndex);
            Assert.False(play.Runtime.IsPaused);
        }
        using (var play = new FightScenePlay(Fight))
        {
            Key(play, GameKey.Escape);
            // The focus wraps around: one step up from Resume, the first entry, lands on the last.
            Key(play, GameKey.Up); // from the first up to the last: Quit
            // Moving the focus onto Quit must not quit; only Enter does.
            Assert.False(play.Runtime.QuitRequested);
            Key(play, GameKey.Enter);
            Assert.True(play.Runtime.QuitRequested);
        }
    }

    [Fact]
    public void A_gamepad_opens_the_settings_moves_a_volume_switches_full_screen_and_backs_out_to_the_running_game()
    {
        using var play = new FightScenePlay(Fight);
        var settings = play.Runtime.Settings;
        Pad(play, PadButton.Start);
        Assert.True(play.Runtime.IsPaused);
        // After opening with the pad, the first Down only makes the focus visible and does not
        // move it. That is why reaching Settings takes two presses, where the keyboard test needs
        // one after Esc.
        Pad(play, PadButton.Down); // shows the focus on Resume
        Pad(play, PadButton.Down); // Settings
        Pad(play, PadButton.Accept);
        var master = play.Find<UiSlider>("Master Volume Slider");
        Assert.True(Shows(play, master.Name), "the settings screen shows");
        Assert.Equal(master.Rect.ScreenRect, FocusRing(play));

        // The volume starts at 1, so Right must change nothing. Two Lefts of 0.05 each then give
        // 0.9, shown as 90%.
        Pad(play, PadButton.Right); // already at the top
        Pad(play, PadButton.Left);
        Pad(play, PadButton.Left);
        // The fallback is 1, so reading 0.9 proves that the change was stored. Three decimals
        // leave room for float rounding.
        Assert.Equal(0.9f, settings.GetFloat(SettingKeys.MasterVolume, 1f, 0f, 1f), 3);
        Assert.Equal("90%", Label(play, "Master Volume Row"));

        for (int i = 0; i < 3; i++) Pad(play, PadButton.Down); // effects, music, full screen
        Assert.Equal(play.Button("Full Screen Button").Rect.ScreenRect, FocusRing(play));
        Pad(play, PadButton.Accept);
        Assert.True(settings.GetBool(SettingKeys.Fullscreen, false));
        Assert.Equal("ON", Label(play, "Full Screen Button"));

        Pad(play, PadButton.Back);
        Assert.True(Shows(play, "Resume Button"), "back on the pause panel");
        Assert.False(Shows(play, master.Name));
        Assert.Equal(play.Button("Settings Button").Rect.ScreenRect, FocusRing(play)); // where it left off
        Pad(play, PadButton.Back);
        Assert.False(play.Runtime.IsPaused);
    }

    [Fact]
    public void The_practice_settings_control_pauses_and_taps_store_each_setting_with_the_frame_cap_only_without_vsync()
    {
        using var play = new FightScenePlay(Practice);
        var settings = play.Runtime.Settings;
        Tap(play, play.Button(PracticeHud.SettingsButtonName));
        Assert.True(play.Runtime.IsPaused);
        // The panel object exists but stays inactive: this control opens the settings directly.
        // Back therefore has no pause panel to return to and resumes the game.
        Assert.False(play.Runtime.Find(PauseScreens.PausePanelName)!.ActiveSelf);

        var frameCap = play.Button("Frame Cap Button");
        Tap(play, frameCap); // vsync is on: the cap does not count and does not change
        Assert.Equal(60, settings.GetInt(SettingKeys.FrameCap, 60, 0, 1000));
        Tap(play, play.Button("Vsync Button"));
        Assert.False(settings.GetBool(SettingKeys.Vsync, true));
        // The same button that was ignored a moment ago now moves the cap from 60 to 120, because
        // vsync has been switched off in between.
        Tap(play, frameCap);
        Assert.Equal(120, settings.GetInt(SettingKeys.FrameCap, 60, 0, 1000));
        Assert.Equal("120 FPS", Label(play, "Frame Cap Button"));
        Tap(play, play.Button("Quality Button"));
        // One tap leads to 0, the bottom of the 0 to 2 range, which the label calls LOW.
        Assert.Equal(0, settings.GetInt(SettingKeys.Quality, 2, 0, 2));
        Assert.Equal("LOW", Label(play, "Quality Button"));
        Tap(play, play.Button("Reduced Motion Button"));
        Tap(play, play.Button("Show Frame Time Button"));
        Assert.True(settings.GetBool(SettingKeys.ReducedMotion, false));
        Assert.True(settings.GetBool(SettingKeys.ShowFrameTime, false));

        // Dragging a slider to its left end: the render scale stops at its lowest, half.
        var scale = play.Find<UiSlider>("Render Scale Slider").Rect.ScreenRect;
        play.Input.Press(0, scale.Center);
        play.Step();
        // The pointer goes 50 past the left edge, so the slider has to hold at its minimum instead
        // of following.
        play.Input.Move(0, new Vector2(scale.X - 50, scale.Center.Y));
        play.Step();
        play.Input.Release(0);
        play.Step();
        Assert.Equal(0.5f, settings.GetFloat(SettingKeys.RenderScale, 1f, 0.5f, 1f));
        Assert.Equal("50%", Label(play, "Render Scale Row"));

        Tap(play, play.Button("Back Button"));
        Assert.False(play.Runtime.IsPaused, "settings opened from the practice go straight back to it");
    }

    [Fact]
    public void Reset_progress_waits_for_a_confirmation_that_starts_on_cancel_and_then_forgets_everything()
    {
        using var play = new FightScenePlay(Practice, money: 500, level: 3);
        Tap(play, play.Button(PracticeHud.SettingsButtonName));
        Tap(play, play.Button("Reset Button"));
        Assert.True(Shows(play, "Confirm Button"));
        // The screen was opened by taps, so this first key press only brings up the focus ring.
        // Enter confirms nothing here.
        Key(play, GameKey.Enter); // the focus shows on Cancel
        Assert.Equal(play.Button("Cancel Button").Rect.ScreenRect, FocusRing(play));
        Key(play, GameKey.Escape); // Esc is Cancel
        Assert.False(Shows(play, "Confirm Button"));
        Assert.True(Shows(play, "Back Button"), "back on the settings screen");
        Assert.Equal(play.Button("Reset Button").Rect.ScreenRect, FocusRing(play));
        // The fallback of 10 differs from 500, so this shows that cancelling left the stored money
        // alone.
        Assert.Equal(500, play.Store.GetInt("_Money", 10));

        Tap(play, play.Button("Reset Button"));
        Tap(play, play.Button("Confirm Button"));
        play.Step();
        Assert.Equal(Practice, play.Runtime.CurrentSceneIndex);
        Assert.False(play.Runtime.IsPaused);
        // The fallbacks equal the starting values, so these two checks hold whether the keys are
        // gone or written anew. The labels below confirm the same values on screen.
        Assert.Equal(10, play.Store.GetInt("_Money", 10));
        Assert.Equal(1, play.Store.GetInt("_onLevel", 1));
        Assert.Equal("10", play.Find<UiLabel>("Money Label").Text);
        Assert.Equal("LEVEL 1", play.Find<UiLabel>("Level Label").Text);
    }

    /// <summary>Whether the object is on screen as the player sees the frame.</summary>
    private static bool Shows(FightScenePlay play, string name)
    {
        // The layout is brought up to date first, so the answer includes what the last step
        // changed. A missing object or one without a UiRect gives false.
        play.Runtime.Ui.UpdateLayout();
        return play.Runtime.Find(name)?.GetBehaviour<UiRect>()?.IsLaidOut == true;
    }

    /// <summary>A finger taps the control where this frame draws it.</summary>
    private static void Tap(FightScenePlay play, UiButton button)
    {
        play.Runtime.Ui.UpdateLayout();
        play.Tap(button);
    }

    private static void Key(FightScenePlay play, GameKey key)
    {
        play.Input.TapKey(key);
        play.Step();
    }

    /// <summary>
    /// Press and release each get their own step, so that a second press of the same button, such
    /// as Down twice, counts as a new one.
    /// </summary>
    private static void Pad(FightScenePlay play, PadButton button)
    {
        play.Input.PressPad(button);
        play.Step();
        play.Input.ReleasePad(button);
        play.Step();
    }

    /// <summary>Where the focus ring is drawn this frame.</summary>
    private static UiScreenRect? FocusRing(FightScenePlay play)
    {
        // Returns null when no ring is drawn, which fails the comparison with a button's
        // rectangle.
        foreach (var item in play.Runtime.Ui.GetDrawList())
            if (item.Kind == UiDrawKind.Focus) return item.ScreenRect;
        return null;
    }

    /// <summary>The text of the value or state label of a settings row or button.</summary>
    private static string Label(FightScenePlay play, string name)
    {
        var obj = play.Runtime.Find(name)!;
        var labels = new List<UiLabel>();
        obj.GetBehavioursInChildren(labels);
        // Rows name this label "Value" and buttons name it "State". If neither exists, Last throws
        // and the test fails.
        return labels.Last(l => l.Name is "Value" or "State").Text;
    }

    /// <summary>Every object of the scene outside the pause screens: where it is, how it is turned, what it says.</summary>
    private static List<string> SceneState(FightScenePlay play)
    {
        // Opening and closing the pause screens changes this canvas, so everything beneath it is
        // left out of the snapshot.
        var pauseScreens = play.Runtime.Find(PauseScreens.CanvasName)!.Transform;
        var state = new List<string>();
        foreach (var obj in play.Runtime.Objects)
        {
            if (obj.IsDestroyed || IsUnder(obj.Transform, pauseScreens)) continue;
            var t = obj.Transform;
            string text = obj.GetBehaviour<UiLabel>()?.Text ?? "";
            string fill = obj.GetBehaviour<UiImage>()?.FillAmount.ToString("R", CultureInfo.InvariantCulture) ?? "";
            // The number of line points reveals a stroke that grows during the pause even if no
            // object moves.
            string line = obj.GetBehaviour<LineRenderer>()?.PositionCount.ToString(CultureInfo.InvariantCulture) ?? "";
            // One line per object, in the runtime's order, so an added, removed or renamed object
            // also makes two snapshots differ.
            state.Add($"{obj.Name} {obj.ActiveInHierarchy} {t.Position} {t.Rotation} {t.LocalScale} {text} {fill} {line}");
        }
        return state;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        // Walks up the parents beginning with t itself, so the root counts as being under itself.
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
