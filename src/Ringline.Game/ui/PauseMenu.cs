using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// Pauses a fight or the practice: Esc (or Start on a gamepad) stops the game's time and shows the pause panel
/// with Resume, Settings, Back to practice (in a fight) and Quit; Esc again, or Resume, lets it run on. When the
/// program pauses the game itself (the window lost the focus) the panel shows too. The settings screen opens from
/// the panel or straight from the practice, and Reset progress waits for a confirmation. This behaviour runs
/// while the game is paused; everything else of the scene stands still.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? pausePanel;
    public SceneObject? settingsPanel;
    public SceneObject? resetPanel;

    /// <summary>Where "Back to practice" goes, and the reset too.</summary>
    public int practiceScene;

    // Coming back from the settings or the confirmation, the focus is on the control that opened them.
    public UiMenu? pauseControls;
    public UiRect? settingsControl;
    public UiMenu? settingsControls;
    public UiRect? resetControl;

    /// <summary>Builds the panels (hidden) and sets the fields above; run once, before a panel is first shown.</summary>
    public Action<PauseMenu>? buildPanels;

    private bool _settingsFromPause;

    protected override bool RunsWhilePaused => true;

    /// <summary>True while any of the panels is up.</summary>
    public bool IsShowing => IsUp(pausePanel) || IsUp(settingsPanel) || IsUp(resetPanel);

    protected override void OnEnabled() => Runtime.PauseAvailable = true;

    protected override void OnDisabled() => Runtime.PauseAvailable = false;

    protected override void OnFrame()
    {
        if (!Runtime.IsPaused)
        {
            // Resumed from somewhere else: nothing stays up over a running game.
            if (IsShowing) HideAll();
            if ((Input.IsKeyPressed(GameKey.Escape) || Input.IsPadButtonPressed(PadButton.Start)) && !Runtime.Ui.BackTaken) Pause();
            return;
        }
        EnsurePanels();
        if (!IsShowing) Show(pausePanel);
        else if (Input.IsPadButtonPressed(PadButton.Start) && IsUp(pausePanel) && !IsUp(settingsPanel)) Resume();
    }

    public void Pause()
    {
        EnsurePanels();
        Runtime.Pause();
        HideAll();
        Show(pausePanel);
    }

    public void Resume()
    {
        HideAll();
        Runtime.Resume();
    }

    /// <summary>The pause panel's Settings: the settings screen over the paused game, back to the panel after.</summary>
    public void OpenSettings()
    {
        EnsurePanels();
        _settingsFromPause = true;
        pausePanel?.SetActive(false);
        Show(settingsPanel);
    }

    /// <summary>The practice's settings control: pauses and shows the settings screen; closing it resumes.</summary>
    public void OpenSettingsFromPractice()
    {
        EnsurePanels();
        Runtime.Pause();
        HideAll();
        _settingsFromPause = false;
        Show(settingsPanel);
    }

    public void CloseSettings()
    {
        resetPanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        if (!_settingsFromPause)
        {
            Resume();
            return;
        }
        Show(pausePanel);
        if (settingsControl != null) pauseControls?.Focus(settingsControl);
    }

    public void AskReset()
    {
        EnsurePanels();
        Show(resetPanel);
    }

    public void CancelReset()
    {
        resetPanel?.SetActive(false);
        if (resetControl != null) settingsControls?.Focus(resetControl);
    }

    /// <summary>Forgets all progress and opens the practice afresh.</summary>
    public void ConfirmReset()
    {
        Store.DeleteAll();
        Log.Info("progress reset by the player");
        LeaveFor(practiceScene);
    }

    public void BackToPractice() => LeaveFor(practiceScene);

    public void Quit() => Runtime.RequestQuit();

    private void LeaveFor(int scene)
    {
        // A knock-out's slow motion would otherwise carry over into the next scene.
        Time.TimeScale = 1f;
        Runtime.LoadScene(scene);
    }

    private void HideAll()
    {
        pausePanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        resetPanel?.SetActive(false);
    }

    private static void Show(SceneObject? panel) => panel?.SetActive(true);

    // The panels are built the first time one is to be shown.
    private void EnsurePanels()
    {
        if (buildPanels is not { } build) return;
        buildPanels = null;
        Runtime.BeginBuild();
        try
        {
            build(this);
        }
        finally
        {
            Runtime.EndBuild();
        }
    }

    private static bool IsUp(SceneObject? panel) => panel != null && panel.ActiveSelf;
}
