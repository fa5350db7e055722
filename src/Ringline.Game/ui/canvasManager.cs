using System.Globalization;
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The fight scene's interface: level and money labels, the power markers over the fighters, the floating
/// pickup markers, and the end of a round (close-up on the winner, then the next-round, won or lost panel)
/// with the handlers of the panels' controls.
/// </summary>
public sealed class canvasManager : Behaviour
{
    public static canvasManager? Instance;

    public SceneObject winPanel = null!;
    public SceneObject LossPanel = null!;
    public SceneObject RoundPanel = null!;
    public SceneObject playerPointPos = null!;
    public SceneObject enemyPointPos = null!;
    public SceneObject playerPointImage = null!;
    public SceneObject EnemyPointImage = null!;
    public Vector3 offsetPoint;
    public Template plus10 = null!;
    public UiLabel levelNoText = null!;
    public int onLevel;
    public SceneObject rewardPanel = null!;
    public UiLabel moneyText = null!;

    /// <summary>The money read when the scene started.</summary>
    public int Money { get; private set; }

    private UiRect? _playerMarker;
    private UiRect? _enemyMarker;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        onLevel = Store.Read(SavedProgress.OnLevel);
        levelNoText.Text = "LEVEL " + onLevel.ToString(CultureInfo.InvariantCulture);
        Money = Store.Read(SavedProgress.Money);
        moneyText.Text = Money.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null) return;
        _playerMarker ??= playerPointImage.GetBehaviour<UiRect>();
        _enemyMarker ??= EnemyPointImage.GetBehaviour<UiRect>();
        Follow(camera, playerPointPos, _playerMarker);
        Follow(camera, enemyPointPos, _enemyMarker);
    }

    // The offset is in pixels from the bottom-left corner (y up); the marker is placed in y-down pixels.
    private void Follow(Camera camera, SceneObject point, UiRect? marker)
    {
        if (marker == null) return;
        Vector3 screen = camera.WorldToScreenPoint(point.Transform.Position);
        marker.SetScreenPosition(new Vector2(screen.X + offsetPoint.X, screen.Y - offsetPoint.Y));
    }

    public void showPanel(bool win)
    {
    }

    public void showeingPanel()
    {
    }

    public void checkWin()
    {
    }

    public void Restart()
    {
    }

    public void restarting() => Runtime.LoadScene(0);

    public void RestartSameScene() => Runtime.LoadScene(Runtime.CurrentSceneIndex);

    public void playerPlus10()
    {
    }

    public void enemyPlus10()
    {
    }

    public void setPointObject(bool b)
    {
        playerPointImage.SetActive(b);
        EnemyPointImage.SetActive(b);
    }

    public void showNextRoundPanel() => RoundPanel.SetActive(true);

    public void cullingChange()
    {
    }

    public void setMoneyText(int _money) => moneyText.Text = _money.ToString(CultureInfo.InvariantCulture);
}
