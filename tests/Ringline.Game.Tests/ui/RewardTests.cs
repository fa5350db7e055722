using System.Globalization;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Practice;

namespace Ringline.Game.Tests.ui;

/// <summary>The reward of a won level: paid and stored the moment the level is won, counted up on the reward panel.</summary>
public class RewardTests
{
    [Theory]
    [InlineData(1, 1, 1400)]
    [InlineData(3, 1, 1520)]
    [InlineData(3, 4, 6080)]
    [InlineData(17, 2, 4720)]
    [InlineData(500, 1, 2400)]
    public void A_win_pays_about_a_minute_of_practice_at_the_income_and_more_on_later_levels(int level, int income, int coins)
    {
        Assert.Equal(coins, LevelReward.Coins(level, income));
        Assert.True(LevelReward.Coins(level + 1, income) >= LevelReward.Coins(level, income));
        Assert.Equal(int.MaxValue, LevelReward.AddTo(int.MaxValue - 5, coins));
    }

    // Round 1 already won, round 2 won by a knock-out: the level is won in the scene as a player plays it.
    private static FightScenePlay WinLevel(int level, int money, int income)
    {
        var rounds = new RoundSystemSO();
        rounds.rounds[0].Round = true;
        rounds.rounds[0].player = true;
        var play = new FightScenePlay(Math.Min(level, 5), level: level, money: money, rounds: rounds);
        play.Store.SetInt("_currentMoneyLevel", income);
        play.StartPlay();
        play.PlayerKnocksOutOpponent();
        Assert.True(play.StepUntil(() => play.Hud.winPanel.ActiveSelf, 20), "no win panel");
        return play;
    }

    private static int Shown(UiLabel label) => int.Parse(label.Text, CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_level_adds_its_reward_once_whether_the_player_stays_on_the_panel_or_leaves_at_once(bool leaveAtOnce)
    {
        int reward = LevelReward.Coins(1, 2);
        using var play = WinLevel(1, money: 100, income: 2);
        // Stored the moment the level is won, before any control is touched.
        Assert.Equal(100 + reward, play.Store.GetInt("_Money", 0));
        Assert.Equal(2, play.Store.GetInt("_onLevel", 0));

        play.Step();
        play.Tap(play.Button("Win Button"));
        Assert.True(play.Hud.rewardPanel.ActiveSelf);
        Assert.Equal("+" + reward, play.Find<UiLabel>("Reward Amount").Text);
        var next = play.Hud.rewardPanel.GetBehaviour<fill>()!.NextButton;
        if (leaveAtOnce)
        {
            Assert.True(play.StepUntil(() => next.ActiveInHierarchy, 5));
            play.Step();
            play.Tap(next.GetBehaviour<UiButton>()!);
            play.Step();
            Assert.Equal(PracticeScene.BuildIndex, play.Runtime.CurrentSceneIndex);
            Assert.Equal(100 + reward, practiceManager.instance!.Money);
            Assert.Equal((100 + reward).ToString(CultureInfo.InvariantCulture), practiceCanvas.instance!.MoneyText.Text);
        }
        else
        {
            // The coins count up into the money label, lifted over the panel, with coins flying to it.
            var money = play.Hud.moneyText;
            play.StepGameSeconds(0.4);
            Assert.InRange(Shown(money), 101, 100 + reward - 1);
            Assert.Contains(play.Runtime.Objects, o => o.Name.StartsWith("Flying Coin", StringComparison.Ordinal) && o.ActiveInHierarchy);
            play.Runtime.Ui.UpdateLayout();
            Assert.Same(money.Rect, HitOrSelf(play, money.Rect));
            play.StepGameSeconds(RewardCountUp.CountSeconds + 1);
            Assert.Equal(100 + reward, Shown(money));
            Assert.DoesNotContain(play.Runtime.Objects, o => o.Name.StartsWith("Flying Coin", StringComparison.Ordinal) && o.ActiveInHierarchy);
            play.StepGameSeconds(5);
        }
        Assert.Equal(100 + reward, play.Store.GetInt("_Money", 0));
        Assert.Equal(2, play.Store.GetInt("_onLevel", 0));
        Assert.Equal(0, play.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_count_up_shows_each_balance_on_the_way_to_the_new_one_and_its_frames_allocate_nothing()
    {
        // A balance far past any table of small numbers: each frame of the count shows a number never shown before.
        const int before = 48_250;
        int reward = LevelReward.Coins(1, 3);
        using var play = WinLevel(1, money: before, income: 3);
        play.Step();
        play.Tap(play.Button("Win Button"));
        var money = play.Hud.moneyText;
        var amount = play.Find<UiLabel>("Reward Amount");
        Assert.Equal("+" + reward.ToString(CultureInfo.InvariantCulture), amount.Text);
        // The panel's first frames set up what it shows; from then on the count runs on its own.
        play.StepGameSeconds(0.15);
        var shown = new List<int>();
        var bytes = new List<long>();
        double end = play.Time.UnscaledTimeAsDouble + RewardCountUp.CountSeconds + 0.3;
        while (play.Time.UnscaledTimeAsDouble < end)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            play.Step();
            // Laid out and listed for drawing, as a window does every frame.
            play.Runtime.Ui.GetDrawList();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - start);
            shown.Add(Shown(money));
        }
        Assert.All(bytes, b => Assert.Equal(0, b));
        // The balance climbs, never back, through many numbers, and stops at the new balance.
        Assert.InRange(shown[0], before + 1, before + reward - 1);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], $"{shown[i - 1]} then {shown[i]}");
        Assert.True(shown.Distinct().Count() > 30, $"{shown.Distinct().Count()} numbers shown");
        Assert.Equal(before + reward, shown[^1]);
        Assert.Equal(before + reward, play.Store.GetInt("_Money", 0));
        // What the player sees drawn is the count.
        Assert.Contains(UiLayoutCheck.VisibleElements(play.Runtime.Ui), e => e.Text == (before + reward).ToString(CultureInfo.InvariantCulture));
    }

    // The money label is drawn over the dimming behind the panels.
    private static UiRect? HitOrSelf(FightScenePlay play, UiRect rect)
    {
        var items = play.Runtime.Ui.GetDrawList();
        int labelAt = -1, panelAt = -1;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Label?.Rect == rect) labelAt = i;
            if (items[i].Image?.SceneObject.Name == "Panel Dimmer") panelAt = i;
        }
        return labelAt > panelAt && panelAt >= 0 ? rect : null;
    }
}
