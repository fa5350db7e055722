using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using static Ringline.Game.Content.Shared.HudKit;

namespace Ringline.Game.Content.Shared;

/// <summary>
/// The pause panel, the settings screen and the reset confirmation, on a canvas of their own above the scene's
/// HUD. The canvas is 1000 units on the window's shorter side, so every card (at most 760 × 720) fits a window
/// of any shape, and text of at least 30 units stays readable (14 px) in the smallest window, 480 × 640. Each
/// panel dims the game behind it and takes every press, and each is a keyboard and gamepad menu whose Esc or B
/// goes one step back.
/// </summary>
public static class PauseScreens
{
    public const string CanvasName = "Pause Screens";
    public const string PausePanelName = "Pause Panel";
    public const string SettingsPanelName = "Settings Panel";
    public const string ResetPanelName = "Reset Panel";

    /// <summary>Above every HUD of the game.</summary>
    public const int SortOrder = 100;

    private static readonly Vector4 Cream = new(1f, 0.96f, 0.88f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.80f, 0.18f, 1f);
    private static readonly Vector4 Card = new(0.09f, 0.10f, 0.15f, 1f);
    private static readonly Vector4 Trough = new(0.02f, 0.03f, 0.05f, 0.9f);
    private static readonly Vector4 Outline = new(0.02f, 0.02f, 0.04f, 0.9f);
    private static readonly Vector4 Green = new(0.22f, 0.72f, 0.30f, 1f);
    private static readonly Vector4 Blue = new(0.18f, 0.42f, 0.90f, 1f);
    private static readonly Vector4 Grey = new(0.30f, 0.33f, 0.40f, 1f);
    private static readonly Vector4 Red = new(0.82f, 0.18f, 0.14f, 1f);

    private const float RowHeight = 48f;
    private const float RowGap = 4f;

    /// <summary>
    /// Builds the canvas and the behaviour that shows the three panels; <paramref name="inFight"/> adds "Back to
    /// practice". The panels themselves (a hundred and more objects) are built, hidden, the first time the game is
    /// paused: most rounds are never paused, and every round is a fresh load of its scene.
    /// </summary>
    public static PauseMenu Build(SceneRuntime rt, bool inFight, int practiceScene)
    {
        var canvasObject = rt.Create(CanvasName);
        canvasObject.AddBehaviour(new UiCanvas { ReferenceResolution = new Vector2(1000, 1000), MatchShorterSide = true, SortOrder = SortOrder });
        var menu = canvasObject.AddBehaviour(new PauseMenu { practiceScene = practiceScene });
        menu.buildPanels = inFight ? BuildFightPanels : BuildPracticePanels;
        return menu;
    }

    private static readonly Action<PauseMenu> BuildFightPanels = menu => BuildPanels(menu, inFight: true);
    private static readonly Action<PauseMenu> BuildPracticePanels = menu => BuildPanels(menu, inFight: false);

    /// <summary>The three panels under the menu's canvas, hidden, wired to the menu.</summary>
    private static void BuildPanels(PauseMenu menu, bool inFight)
    {
        var rt = menu.Runtime;
        var canvasObject = menu.SceneObject;
        // The pause panel.
        float pauseHeight = inFight ? 410 : 336;
        var pause = Panel(rt, canvasObject, PausePanelName, "PAUSED", new Vector2(460, pauseHeight), out var pauseCard, out var pauseMenu);
        float y = -120;
        var resume = Button(rt, pauseCard, "Resume Button", "RESUME", new Vector2(0, y), new Vector2(340, 62), Green);
        y -= 74;
        var settings = Button(rt, pauseCard, "Settings Button", "SETTINGS", new Vector2(0, y), new Vector2(340, 62), Blue);
        y -= 74;
        UiButton? practice = null;
        if (inFight)
        {
            practice = Button(rt, pauseCard, "Practice Button", "BACK TO PRACTICE", new Vector2(0, y), new Vector2(340, 62), Grey);
            y -= 74;
        }
        var quit = Button(rt, pauseCard, "Quit Button", "QUIT", new Vector2(0, y), new Vector2(340, 62), Red);
        resume.AddListener(menu.Resume);
        settings.AddListener(menu.OpenSettings);
        practice?.AddListener(menu.BackToPractice);
        quit.AddListener(menu.Quit);
        pauseMenu.OnBack.AddListener(menu.Resume);

        // The settings screen: one row per setting, then Reset progress and Back.
        var settingsPanel = Panel(rt, canvasObject, SettingsPanelName, "SETTINGS", new Vector2(760, 710), out var settingsCard, out var settingsMenu);
        var screen = settingsPanel.AddBehaviour<SettingsScreen>();
        float row = -96;
        SliderRow(rt, settingsCard, screen, "Master Volume", "MASTER VOLUME", SettingKeys.MasterVolume, 1f, 0f, 1f, ref row);
        SliderRow(rt, settingsCard, screen, "Effects Volume", "EFFECTS VOLUME", SettingKeys.EffectsVolume, 1f, 0f, 1f, ref row);
        SliderRow(rt, settingsCard, screen, "Music Volume", "MUSIC VOLUME", SettingKeys.MusicVolume, 0.7f, 0f, 1f, ref row);
        ToggleRow(rt, settingsCard, screen, "Full Screen", "FULL SCREEN", SettingKeys.Fullscreen, false, ref row);
        ToggleRow(rt, settingsCard, screen, "Vsync", "VSYNC", SettingKeys.Vsync, true, ref row);
        ChoiceRow(rt, settingsCard, screen, "Frame Cap", "FRAME CAP", SettingKeys.FrameCap, 60, [30, 60, 120, 144, 0], ["30 FPS", "60 FPS", "120 FPS", "144 FPS", "NONE"], ref row);
        ChoiceRow(rt, settingsCard, screen, "Quality", "QUALITY", SettingKeys.Quality, 2, [0, 1, 2], ["LOW", "MEDIUM", "HIGH"], ref row);
        SliderRow(rt, settingsCard, screen, "Render Scale", "RENDER SCALE", SettingKeys.RenderScale, 1f, 0.5f, 1f, ref row);
        ToggleRow(rt, settingsCard, screen, "Reduced Motion", "REDUCED MOTION", SettingKeys.ReducedMotion, false, ref row);
        ToggleRow(rt, settingsCard, screen, "Show Frame Time", "SHOW FRAME TIME", SettingKeys.ShowFrameTime, false, ref row);
        var reset = Button(rt, settingsCard, "Reset Button", "RESET PROGRESS", new Vector2(-150, row - 30), new Vector2(300, 58), Red);
        var back = Button(rt, settingsCard, "Back Button", "BACK", new Vector2(170, row - 30), new Vector2(240, 58), Green);
        reset.AddListener(menu.AskReset);
        back.AddListener(menu.CloseSettings);
        settingsMenu.OnBack.AddListener(menu.CloseSettings);

        // The confirmation.
        var resetPanel = Panel(rt, canvasObject, ResetPanelName, "RESET PROGRESS?", new Vector2(620, 330), out var resetCard, out var resetMenu);
        var warning = Rect(rt, "Warning", resetCard, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -104), new Vector2(-60, 80), new Vector2(0.5f, 1));
        warning.SceneObject.AddBehaviour(new UiLabel { Text = "ALL MONEY, UPGRADES AND LEVELS\nARE FORGOTTEN FOR GOOD.", FontSize = 30, Bold = true, Color = Cream });
        var cancel = Button(rt, resetCard, "Cancel Button", "CANCEL", new Vector2(-140, -250), new Vector2(240, 62), Green);
        var confirm = Button(rt, resetCard, "Confirm Button", "RESET", new Vector2(140, -250), new Vector2(240, 62), Red);
        cancel.AddListener(menu.CancelReset);
        confirm.AddListener(menu.ConfirmReset);
        resetMenu.OnBack.AddListener(menu.CancelReset);
        // The safe choice has the focus first.
        resetMenu.FirstFocus = cancel.Rect;

        menu.pauseControls = pauseMenu;
        menu.settingsControl = settings.Rect;
        menu.settingsControls = settingsMenu;
        menu.resetControl = reset.Rect;
        menu.pausePanel = pause;
        menu.settingsPanel = settingsPanel;
        menu.resetPanel = resetPanel;
        pause.SetActive(false);
        settingsPanel.SetActive(false);
        resetPanel.SetActive(false);
    }

    /// <summary>A dimmed full-window panel that takes every press, with a card in the middle and a title on it.</summary>
    private static SceneObject Panel(SceneRuntime rt, SceneObject root, string name, string title, Vector2 size, out SceneObject card, out UiMenu menu)
    {
        var panel = Rect(rt, name, root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(0f, 0f, 0f, 0.6f) });
        menu = panel.SceneObject.AddBehaviour<UiMenu>();
        var cardRect = Rect(rt, "Card", panel.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        cardRect.SceneObject.AddBehaviour(new UiImage { Color = Card, Shape = UiImageShape.RoundedRectangle, CornerRadius = 36 });
        var titleRect = Rect(rt, "Title", cardRect.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20), new Vector2(-40, 70), new Vector2(0.5f, 1));
        titleRect.SceneObject.AddBehaviour(new UiLabel { Text = title, FontSize = 54, Bold = true, Color = Gold, Outline = true, EffectColor = Outline, EffectDistance = 3f });
        card = cardRect.SceneObject;
        return panel.SceneObject;
    }

    /// <summary>A rounded button, its centre <paramref name="position"/> below the top middle of the card.</summary>
    private static UiButton Button(SceneRuntime rt, SceneObject card, string name, string text, Vector2 position, Vector2 size, Vector4 color)
    {
        var rect = Rect(rt, name, card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, size, new Vector2(0.5f, 0.5f));
        var image = rect.SceneObject.AddBehaviour(new UiImage { Color = color, Shape = UiImageShape.RoundedRectangle, CornerRadius = size.Y / 2 });
        Label(rt, "Label", rect.SceneObject, text, 30, Cream, UiHorizontalAlign.Center, Vector2.Zero, Vector2.One);
        return rect.SceneObject.AddBehaviour(new UiButton { TargetImage = image });
    }

    /// <summary>One row of the settings card: its name on the left, and the row's control area on the right.</summary>
    private static UiRect RowArea(SceneRuntime rt, SceneObject card, string name, string caption, ref float y)
    {
        var row = Rect(rt, name + " Row", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, y), new Vector2(-60, RowHeight), new Vector2(0.5f, 1));
        y -= RowHeight + RowGap;
        Label(rt, "Caption", row.SceneObject, caption, 30, Cream, UiHorizontalAlign.Left, Vector2.Zero, new Vector2(0.5f, 1));
        return Rect(rt, "Control", row.SceneObject, new Vector2(0.52f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
    }

    private static void SliderRow(SceneRuntime rt, SceneObject card, SettingsScreen screen, string name, string caption, string key, float defaultValue, float min, float max, ref float y)
    {
        var area = RowArea(rt, card, name, caption, ref y);
        var value = Label(rt, "Value", area.SceneObject, "", 30, Gold, UiHorizontalAlign.Right, new Vector2(0.72f, 0), Vector2.One);
        var sliderRect = Rect(rt, name + " Slider", area.SceneObject, new Vector2(0, 0.5f), new Vector2(0.68f, 0.5f), new Vector2(8, 0), new Vector2(-16, 36));
        sliderRect.DrawnAsOne = true; // track, fill and handle are one control
        // The slider's own image takes the presses; the track and fill only show.
        sliderRect.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(1, 1, 1, 0) });
        var track = Rect(rt, "Track", sliderRect.SceneObject, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 16));
        track.SceneObject.AddBehaviour(new UiImage { Color = Trough, Shape = UiImageShape.RoundedRectangle, CornerRadius = 8, RaycastTarget = false });
        var fill = Rect(rt, "Fill", track.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddBehaviour(new UiImage { Color = Blue, Shape = UiImageShape.RoundedRectangle, CornerRadius = 8, RaycastTarget = false });
        var handle = Rect(rt, "Handle", track.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0.5f, 0.5f));
        handle.SceneObject.AddBehaviour(new UiImage { Color = Cream, Shape = UiImageShape.Ellipse, RaycastTarget = false });
        var slider = sliderRect.SceneObject.AddBehaviour(new UiSlider { FillRect = fill, HandleRect = handle });
        screen.BindSlider(key, defaultValue, min, max, slider, value);
    }

    private static void ToggleRow(SceneRuntime rt, SceneObject card, SettingsScreen screen, string name, string caption, string key, bool defaultValue, ref float y)
    {
        var button = ChoiceButton(rt, card, name, caption, ref y, out var state);
        screen.BindToggle(key, defaultValue, button, state);
    }

    private static void ChoiceRow(SceneRuntime rt, SceneObject card, SettingsScreen screen, string name, string caption, string key, int defaultValue, int[] values, string[] names, ref float y)
    {
        var button = ChoiceButton(rt, card, name, caption, ref y, out var state);
        screen.BindChoice(key, defaultValue, values, names, button, state);
    }

    private static UiButton ChoiceButton(SceneRuntime rt, SceneObject card, string name, string caption, ref float y, out UiLabel state)
    {
        var area = RowArea(rt, card, name, caption, ref y);
        var rect = Rect(rt, name + " Button", area.SceneObject, new Vector2(0.5f, 0), new Vector2(1, 1), Vector2.Zero, new Vector2(0, -6));
        var image = rect.SceneObject.AddBehaviour(new UiImage { Color = Grey, Shape = UiImageShape.RoundedRectangle, CornerRadius = 20 });
        state = Label(rt, "State", rect.SceneObject, "", 30, Cream, UiHorizontalAlign.Center, Vector2.Zero, Vector2.One);
        return rect.SceneObject.AddBehaviour(new UiButton { TargetImage = image });
    }
}
