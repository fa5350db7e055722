/*
 * Plays whole rounds headless through FightScenePlay to check how a player with too little ink is
 * led to the practice scene and back. One path loses a round by running dry and uses the offer on
 * the panel that follows; the other starts with too little ink and meets the offer beside the
 * start control. Both then look at RoundManager or the level label, since the detour must not cost
 * the level its round count or the opponent's win.
 */
using System.Numerics;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Practice;

namespace Ringline.Game.Tests.ui;

/// <summary>A way out of an empty ink bar: offered on the round's panels and before a countdown that could not be drawn in.</summary>
public class OutOfInkTests
{
    /// <summary>
    /// Needs a play created with little ink, such as 0.5: the single stroke has to use it up, and
    /// the asserts stop the test here if the round did not end under the no-ink banner.
    /// </summary>
    private static void LoseRoundForInk(FightScenePlay play)
    {
        play.StartPlay();
        play.StrokeTo(new Vector3(2.5f, 0f, -1f));
        Assert.True(play.Match.EndGame);
        Assert.True(play.Banners.NoInk.ActiveSelf);
    }

    /// <summary>
    /// A missing or inactive object gives false. An active one must carry a UiButton, and it counts
    /// as shown only while that button accepts clicks.
    /// </summary>
    private static bool Shown(FightScenePlay play, string name) =>
        play.Runtime.Find(name) is { } o && o.ActiveInHierarchy && o.GetBehaviour<UiButton>()!.AcceptsClicks;

    [Fact]
    public void The_out_of_ink_rounds_panel_keeps_get_more_ink_until_it_closes_and_the_level_goes_on_from_the_practice()
    {
        using var play = new FightScenePlay(2, ink: 0.5f, level: 2, money: 120);
        // With 120 coins only the ink upgrade at 110 is affordable; 310 and 510 are out of reach.
        // That gives the (false, true, false) checked in the practice.
        play.Store.SetInt("_upgradeMoneyPrice", 310);
        play.Store.SetInt("_upgradeInkPrice", 110);
        play.Store.SetInt("_upgradeStaminaPrice", 510);
        LoseRoundForInk(play);

        // Under the banner at first, then on the next-round panel for as long as the panel shows.
        Assert.True(play.Banners.BttObj.ActiveSelf);
        Assert.True(play.StepUntil(() => play.Hud.RoundPanel.ActiveSelf, 20));
        var offer = play.Button("Get More Ink Button");
        // Ten checks, one game second apart, catch an offer that vanishes partway. The hit test
        // proves that nothing lies over the button's centre and takes its taps.
        for (int i = 0; i < 10; i++)
        {
            Assert.True(Shown(play, "Get More Ink Button"), $"no offer {i} s into the panel");
            play.Runtime.Ui.UpdateLayout();
            Assert.Same(offer.Rect, play.Runtime.Ui.HitTest(offer.Rect.ScreenRect.Center));
            play.StepGameSeconds(1);
        }
        Assert.True(play.Hud.RoundPanel.ActiveSelf);

        // It leads to the practice; the fight from there goes on with round 2 and the opponent's win of round 1.
        play.Tap(offer);
        play.Step();
        Assert.Equal(PracticeScene.BuildIndex, play.Runtime.CurrentSceneIndex);
        // From the practice's first frame each upgrade button shows whether the 120 coins buy it.
        var hud = practiceCanvas.instance!;
        Assert.Equal((false, true, false), (hud.money.Interactable, hud.ink.Interactable, hud.stamina.Interactable));
        Assert.Equal("LEVEL 2, ROUND 2", play.Find<UiLabel>("Level Label").Text);
        play.Tap(play.Button(PracticeHud.FightButtonName));
        play.Step();
        Assert.Equal(2, play.Runtime.CurrentSceneIndex);
        Assert.Equal(2, RoundManager.instance!.Round);
        Assert.Equal(1, RoundManager.instance.enemyWin);
        Assert.True(RoundManager.instance.enemyTicks[0].ActiveSelf);
        Assert.Equal(0, play.Runtime.ExceptionCount);
    }

    /// <summary>
    /// The offer must appear for zero, for a negative balance and for exactly one vertex's worth of
    /// ink, but not for 1.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.3f, true)] // what the store holds after the last stretch of a lost round
    [InlineData(inkManager.InkPerVertex, true)]
    [InlineData(1f, false)]
    public void A_round_that_would_be_lost_at_the_first_touch_says_so_before_the_countdown(float ink, bool told)
    {
        using var play = new FightScenePlay(1, ink: ink);
        play.Step();
        Assert.Equal(told, Shown(play, "Start Get More Ink Button"));
        Assert.True(Shown(play, "Start Button"));
        // With enough ink there is no offer to read or tap, so that case ends here.
        if (!told) return;
        Assert.Equal("NO INK TO DRAW WITH", play.Find<UiLabel>("Start Ink Offer Title").Text);
        Assert.Equal("PUNCH THE BAG FOR MORE", play.Find<UiLabel>("Start Ink Offer Label").Text);
        play.Tap(play.Button("Start Get More Ink Button"));
        play.Step();
        Assert.Equal(PracticeScene.BuildIndex, play.Runtime.CurrentSceneIndex);
    }

    [Fact]
    public void A_level_left_at_the_start_control_for_ink_plays_that_round_when_the_player_comes_back()
    {
        var rounds = new RoundSystemSO();
        // Round 1 is entered as finished and won by the opponent, so the scene must open on round
        // 2 with enemyWin at 1.
        rounds.rounds[0].Round = true;
        rounds.rounds[0].Enemy = true;
        using var play = new FightScenePlay(1, ink: 0f, rounds: rounds);
        Assert.Equal(2, RoundManager.instance!.Round);
        play.Tap(play.Button("Start Get More Ink Button"));
        play.Step();
        Assert.Equal("LEVEL 1, ROUND 2", play.Find<UiLabel>("Level Label").Text);
        play.Tap(play.Button(PracticeHud.FightButtonName));
        play.Step();
        // Same values as before the detour: the practice neither replays round 1 nor drops its
        // result.
        Assert.Equal(2, RoundManager.instance!.Round);
        Assert.Equal(1, RoundManager.instance.enemyWin);
    }

    [Fact]
    public void The_collect_hint_hides_when_the_out_of_ink_banner_takes_the_screen()
    {
        using var play = new FightScenePlay(1, ink: 0.5f, tutorialsSeen: false);
        // The tutorials start unseen, and only the drag-to-move one is marked as done here, before
        // play starts.
        play.Store.SetInt("dragToMoveTut", 1);
        play.StartPlay();
        var hint = play.Match.dragToCollectTut;
        Assert.True(play.StepUntil(() => hint.ActiveSelf, 20), "no block landed to show the hint");
        play.StrokeTo(new Vector3(2.5f, 0f, -1f));
        Assert.True(play.Banners.NoInk.ActiveSelf);
        // ActiveInHierarchy also accepts a hint hidden through a parent object.
        Assert.False(hint.ActiveInHierarchy);
    }
}
