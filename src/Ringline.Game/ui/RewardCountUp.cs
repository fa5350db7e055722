using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The reward panel of a won level: the road to the title moves on, the coins the win paid (stored the moment
/// the level was won) stand on the card, and they count up into the money label with a burst of coins flying
/// to it. The money label is lifted over the panel's dimming for it.
/// </summary>
public sealed class RewardCountUp : Behaviour
{
    public const float CountSeconds = 1.1f;
    private const float FlightSeconds = 0.4f;

    public canvasManager panels = null!;

    /// <summary>The road's bar, which fills when the panel first shows.</summary>
    public fill progress = null!;
    public UiLabel road = null!;
    public UiLabel amount = null!;

    /// <summary>The HUD's money panel, lifted over this panel while it shows.</summary>
    public UiRect moneyPanel = null!;

    /// <summary>Where the coins fly to: the money label.</summary>
    public UiRect moneyTarget = null!;

    /// <summary>The coins of the burst, hidden until they fly.</summary>
    public UiRect[] coins = Array.Empty<UiRect>();

    private bool _counting;
    private float _since;
    private int _shown = -1;

    /// <summary>Coins counted into the money label so far.</summary>
    public int Counted { get; private set; }

    protected override void OnEnabled()
    {
        if (panels.LevelWon <= 0) return;
        road.Text = TitleRoad.Caption(panels.LevelWon);
        (progress.currentFillAmount, progress._fillAmount) = TitleRoad.Fill(panels.LevelWon);
        amount.ShowNumber("+", panels.RewardPaid);
        countUp();
    }

    /// <summary>The count-up starts: from the balance before the win to the balance with its coins.</summary>
    public void countUp()
    {
        _counting = true;
        _since = Time.UnscaledTime;
        Counted = 0;
        _shown = -1;
        moneyPanel.Transform.SetParent(Transform, keepWorld: false);
        ShowCounted(0);
    }

    protected override void OnFrame()
    {
        if (!_counting) return;
        float t = Time.UnscaledTime - _since;
        float share = Math.Clamp(t / CountSeconds, 0f, 1f);
        // Out-quadratic: the coins pour in, then the last ones trickle.
        float eased = 1f - (1f - share) * (1f - share);
        ShowCounted((int)MathF.Round(panels.RewardPaid * eased));
        FlyCoins(t);
        if (t >= CountSeconds + FlightSeconds) _counting = false;
    }

    private void ShowCounted(int counted)
    {
        Counted = Math.Min(counted, panels.RewardPaid);
        if (Counted == _shown) return;
        _shown = Counted;
        panels.setMoneyText(LevelReward.AddTo(panels.MoneyBeforeReward, Counted));
    }

    // Each coin leaves the amount in turn and arcs up into the money label.
    private void FlyCoins(float t)
    {
        if (coins.Length == 0) return;
        Vector2 from = amount.Rect.ScreenRect.Center;
        Vector2 to = moneyTarget.ScreenRect.Center;
        float gap = (CountSeconds - FlightSeconds * 0.5f) / coins.Length;
        for (int i = 0; i < coins.Length; i++)
        {
            float f = (t - i * gap) / FlightSeconds;
            bool flying = f >= 0f && f < 1f;
            var coin = coins[i];
            // A coin that reaches the money label rings as it lands.
            if (!flying && f >= 1f && coin.SceneObject.ActiveSelf) Audio.Play(SoundCue.Coin, 0.8f, 1f + 0.03f * i);
            if (coin.SceneObject.ActiveSelf != flying) coin.SceneObject.SetActive(flying);
            if (!flying) continue;
            Vector2 at = Vector2.Lerp(from, to, f * f);
            at.X += MathF.Sin(f * MathF.PI) * (i % 2 == 0 ? 40f : -40f);
            coin.SetScreenPosition(at);
        }
    }
}
