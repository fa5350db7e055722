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

    /// <summary>The level this scene's result step won (0 while none is won).</summary>
    public int LevelWon { get; private set; }

    /// <summary>The coins that win paid, already stored, and the balance before them.</summary>
    public int RewardPaid { get; private set; }
    public int MoneyBeforeReward { get; private set; }

    private bool _resultStepRan;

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
        levelNoText.Text = "LEVEL " + ShownLevel(onLevel).ToString(CultureInfo.InvariantCulture);
        Money = Store.Read(SavedProgress.Money);
        moneyText.ShowNumber(Money);
    }

    /// <summary>A damaged store can hold a level below 1; it plays as level 1, so the label says so.</summary>
    internal static int ShownLevel(int level) => gameManager.PlayedLevel(level);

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

    /// <summary>The end of a round: the close-up turns to the winner, and 4 s later the result step.</summary>
    public void showPanel(bool win)
    {
        playerPointImage.SetActive(false);
        EnemyPointImage.SetActive(false);
        var match = gameManager.Instance!;
        var target = win ? match.player : match.enemy;
        var cameras = cameraManagerr.Instance!;
        cameras.playerFront.Follow = target.Transform;
        cameras.playerFront.LookAt = target.Transform;
        cameras.resultCam.Priority = 0;
        cameras.playerFront.Priority = 1;
        Schedule(nameof(showeingPanel), 4f);
    }

    /// <summary>The result step: the level is decided, or the next round follows.</summary>
    public void showeingPanel()
    {
        // A round has one result: the out-of-ink loss hands the round over twice, but its panel and its report
        // come once.
        if (_resultStepRan) return;
        _resultStepRan = true;
        var rounds = RoundManager.instance!;
        if (rounds.checkSomeOneWin())
        {
            checkWin();
            Log.Diagnostic("1111111111111");
        }
        else if (rounds.Round <= 2)
        {
            RoundPanel.SetActive(true);
        }
        else
        {
            checkWin();
            Log.Diagnostic("2222222");
        }
    }

    /// <summary>The level-won panel (and the level advanced) or the level-lost panel.</summary>
    public void checkWin()
    {
        if (RoundManager.instance!.enemyWin < 2)
        {
            winPanel.SetActive(true);
            GameAnalyticsController.Instance!.OnLevelComplete(ShownLevel(onLevel));
            AppsFlyerController.Instance!.OnLevelComplete(ShownLevel(onLevel));
            int won = onLevel;
            onLevel = NextLevel(onLevel);
            Store.Write(SavedProgress.OnLevel, onLevel);
            PayReward(won);
        }
        else
        {
            LossPanel.SetActive(true);
            Tweens.Scale(LossPanel.Transform, Vector3.One, 1f);
            GameAnalyticsController.Instance!.OnLevelStart(ShownLevel(onLevel));
            AppsFlyerController.Instance!.OnLevelStart(ShownLevel(onLevel));
        }
    }

    /// <summary>
    /// The level after <paramref name="level"/>. A damaged store's level below 1 counts as 1, and the highest
    /// level the fights scale to stays where it is instead of growing out of reach or wrapping round.
    /// </summary>
    internal static int NextLevel(int level) => level >= ProgressRepair.HighestLevel ? ProgressRepair.HighestLevel : Math.Max(level, 1) + 1;

    // The win pays at once, after the level is advanced: a run killed in between loses the coins rather than
    // paying the same level twice.
    private void PayReward(int level)
    {
        int income = UpgradeLevels.Read(Store, SavedProgress.CurrentMoneyLevel, Log);
        MoneyBeforeReward = Store.Read(SavedProgress.Money);
        RewardPaid = LevelReward.Coins(level, income);
        LevelWon = level;
        Store.Write(SavedProgress.Money, LevelReward.AddTo(MoneyBeforeReward, RewardPaid));
    }

    /// <summary>The level-won panel's control: the reward panel, after every won level (the road goes on past 5).</summary>
    public void Restart()
    {
        winPanel.SetActive(false);
        rewardPanel.SetActive(true);
    }

    public void restarting() => Runtime.LoadScene(0);

    public void RestartSameScene() => Runtime.LoadScene(Runtime.CurrentSceneIndex);

    public void playerPlus10() => Plus10Over(playerPointImage);

    public void enemyPlus10() => Plus10Over(EnemyPointImage);

    // The floating marker, 50 units above the power marker, four times its template's size; gone after 5 s.
    private void Plus10Over(SceneObject marker)
    {
        var clone = Clone(plus10, marker.Transform.Position, Quaternion.Identity, marker.Transform);
        var rect = clone.GetBehaviour<UiRect>();
        var markerRect = marker.GetBehaviour<UiRect>();
        if (rect != null && markerRect != null)
        {
            rect.SetAnchor(markerRect.Pivot);
            rect.AnchoredPosition = new Vector2(0f, 50f);
        }
        clone.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        Destroy(clone, 5f);
    }

    public void setPointObject(bool b)
    {
        playerPointImage.SetActive(b);
        EnemyPointImage.SetActive(b);
    }

    public void showNextRoundPanel() => RoundPanel.SetActive(true);

    public void cullingChange() => Runtime.Rendering.MainCamera!.CullingMask = gameManager.Instance!.cameraLayerMaskEnd;

    public void setMoneyText(int _money) => moneyText.ShowNumber(_money);
}
