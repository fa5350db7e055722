/*
 * Drives the practice scene with scripted taps and checks what a landed punch pays: money, ink,
 * the stored values, the HUD and the pop-up. A tap only starts a punch; payment follows when the
 * animation sends `BagAnim` or `BagAnimLeft` to the animator's object, so tests let frames pass
 * after a tap or send the message themselves. `Start` puts a counter on that same object, which
 * lets money be compared with landings instead of taps. The run reaches its managers through
 * static instances, so each test disposes its run before it ends.
 */
using Ringline.Engine.Core;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;

namespace Ringline.Game.Tests.practice;

public class PaymentTests
{
    // Hears the same animation events as the boxer's own receiver.
    private sealed class LandedPunches : Behaviour
    {
        public int Count;
        /// <summary>
        /// Messages reach these handlers by name, so both names must match the events on the punch
        /// clips; under another name `Count` would stay at 0 while the money still grew.
        /// </summary>
        public void BagAnim() => Count++;
        public void BagAnimLeft() => Count++;
    }

    /// <summary>
    /// The counter has to sit on the animator's own object, because that is where the events are
    /// sent. One frame is run before the scene is handed over, and the caller must dispose the run.
    /// </summary>
    private static (PracticeRun Run, LandedPunches Landed) Start(MemoryKeyValueStore? store = null)
    {
        var run = new PracticeRun(store);
        var landed = run.Boxer.practiceBoxerAnim.SceneObject.AddBehaviour<LandedPunches>();
        run.Frames(1);
        return (run, landed);
    }

    [Fact]
    public void Money_and_ink_come_when_the_glove_lands_not_when_the_finger_taps()
    {
        var (run, landed) = Start();
        using var _ = run;
        run.Tap();
        // `Tap` has already run two frames here, the press and the release, and neither the
        // counter nor the money has moved.
        Assert.Equal(0, landed.Count);
        Assert.Equal(10, run.Manager.Money);
        run.Seconds(0.4f);
        Assert.Equal(1, landed.Count);
        Assert.Equal(20, run.Manager.Money);
        // A fresh game opens with 20 ink, and a punch at ink level 1 adds 5.
        Assert.Equal(25f, run.Ink.totalInkPresent);
        Assert.Equal("20", run.Hud.MoneyText.Text);
        Assert.Equal(20, run.Store.GetInt("_Money", 0));
        Assert.Equal(25f, run.Store.GetFloat("_totalInkPresent", 0f));
        Assert.True(run.Hud.inkBarAnimator.CurrentState(0).IsName("inkBarBounce"));

        // A second tap before the first glove lands cuts that punch short: two taps, one more pay.
        run.Tap();
        run.Tap();
        run.Seconds(0.4f);
        Assert.Equal(2, landed.Count);
        Assert.Equal(30, run.Manager.Money);

        // The event alone pays, with no tap at all (and no stamina spent).
        float stamina = run.Stamina.totalStamina;
        run.Boxer.practiceBoxerAnim.SceneObject.SendMessage("BagAnim");
        Assert.Equal(40, run.Manager.Money);
        Assert.Equal(stamina, run.Stamina.totalStamina);
    }

    /// <summary>
    /// Sixty taps 12 frames apart last 12 seconds, more than the stamina allows. Ten points at half
    /// a point a tap, with at least one point needed to punch, give 19 punches before any rest,
    /// hence the lower bound of 19. The exact count may vary with the regain, so the money is
    /// checked against the counter.
    /// </summary>
    [Fact]
    public void Every_landed_punch_pays_exactly_its_income_through_a_long_session()
    {
        var (run, landed) = Start();
        using var _ = run;
        for (int i = 0; i < 60; i++)
        {
            run.Tap();
            run.Frames(10);
        }
        run.Seconds(0.5f);
        Assert.True(landed.Count >= 19);
        Assert.Equal(10 + 10 * landed.Count, run.Manager.Money);
        Assert.Equal(0, run.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_punch_at_a_large_balance_shows_the_new_balance_and_none_of_its_frames_allocate()
    {
        var store = new MemoryKeyValueStore();
        // Far past any table of small numbers: every punch shows a balance never shown before.
        store.SetInt("_Money", 73_455);
        // At full ink: the bars' readouts stay as they are, so the balance is the one number that changes.
        store.SetFloat("_totalInkPresent", 300f);
        var (run, landed) = Start(store);
        using var _ = run;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        // The first punches, at the same pace, warm every path up and fill the pop-ups' pool.
        for (int punch = 0; punch < 12; punch++)
        {
            // Both values are read before the allocation counter, and the asserts come after the
            // second reading, because formatting text and asserting allocate on this thread too.
            int money = run.Manager.Money, count = landed.Count;
            long start = GC.GetAllocatedBytesForCurrentThread();
            run.Tap();
            // Each frame laid out and listed for drawing, as a window does.
            for (int frames = 0; landed.Count == count && frames < 60; frames++)
            {
                run.Frames(1);
                run.Runtime.Ui.GetDrawList();
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            // The loop also ends after 60 frames without a landing; this keeps such a punch from
            // passing as one that allocated nothing.
            Assert.True(landed.Count > count, "the glove landed");
            Assert.Equal(money + 10, run.Manager.Money);
            Assert.Equal((money + 10).ToString(culture), run.Hud.MoneyText.Text);
            // Punches 0 to 5 are the warm-up and 6 to 11 are held to zero bytes. Twelve taps cost
            // 6 of the 10 stamina points, so none is refused and the 4 left stay above the third
            // where sweat starts.
            if (punch >= 6) Assert.True(bytes == 0, $"punch {punch} allocated {bytes} bytes");
            run.Seconds(0.3f);
        }
        Assert.Contains(UiLayoutCheck.VisibleElements(run.Runtime.Ui), e => e.Text == run.Manager.Money.ToString(culture));
    }

    /// <summary>
    /// Different upgrade levels tell the two amounts apart: money level 3 pays 30 (10 to 40), while
    /// ink level 2 opens with 40 ink and adds 10, the number on the pop-up.
    /// </summary>
    [Fact]
    public void The_pop_up_shows_the_ink_of_a_punch_while_the_money_grows_by_the_income()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_currentInkLevel", 2);
        store.SetInt("_currentMoneyLevel", 3);
        var (run, _) = Start(store);
        using var __ = run;
        run.TapAndLand();
        Assert.Equal(40, run.Manager.Money);
        var popUp = Assert.Single(PopUps(run));
        Assert.Equal("10", popUp.moneyText.Text);
        Assert.Equal(40f + 10f, run.Ink.totalInkPresent);
    }

    [Fact]
    public void The_pop_up_appears_at_the_glove_rises_fades_and_is_gone_after_three_seconds()
    {
        var (run, _) = Start();
        using var __ = run;
        // The money leaving 10 marks the landing frame, so the glove is read where the pop-up was
        // placed and not some frames further on.
        run.Tap();
        // Up to the frame the glove lands.
        while (run.Manager.Money == 10) run.Frames(1);
        // The first punch from rest is a left.
        var glove = punchEffect.instance!.leftHand.Position;
        var popUp = Assert.Single(PopUps(run));
        var rect = popUp.GetBehaviour<UiRect>()!;
        // Layout is brought up to date first, so that `ScreenPosition` reflects where the new
        // pop-up was put.
        run.Runtime.Ui.UpdateLayout();
        var expected = run.Runtime.Rendering.MainCamera!.WorldToScreenPoint(glove);
        Assert.InRange(rect.ScreenPosition.X, expected.X - 30, expected.X + 30);
        Assert.InRange(rect.ScreenPosition.Y, expected.Y - 30, expected.Y + 30);
        float startY = rect.AnchoredPosition.Y;

        run.Seconds(1.2f);
        Assert.Equal(startY + popUp.addYPos, rect.AnchoredPosition.Y, 2);
        Assert.Equal(0f, popUp.canvasGroup.Alpha);
        // With the 1.2 seconds above this makes 3.2, just past the three seconds a pop-up lasts.
        run.Seconds(2f);
        Assert.Empty(PopUps(run));
    }

    [Fact]
    public void At_the_capacity_a_punch_adds_no_ink_and_its_pop_up_shows_no_gain()
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat("_totalInkPresent", 300f);
        var (run, _) = Start(store);
        using var __ = run;
        run.TapAndLand();
        Assert.Equal(300f, run.Ink.totalInkPresent);
        var popUp = Assert.Single(PopUps(run));
        Assert.Equal("FULL", popUp.moneyText.Text);
        Assert.False(popUp.plusSign!.SceneObject.ActiveInHierarchy);
        Assert.Equal(20, run.Manager.Money);

        // Once the ink is below the capacity again, the same pop-up shows the gain with its sign.
        run.Ink.totalInkPresent = 290f;
        run.Seconds(3.5f);
        run.TapAndLand();
        popUp = Assert.Single(PopUps(run), p => p.SceneObject.ActiveInHierarchy);
        Assert.Equal("5", popUp.moneyText.Text);
        Assert.True(popUp.plusSign!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The capacity decides whether a punch may add ink but does not clip the gain: 298 is below
    /// 300, so all 5 are added and 303 is stored. Only the bar stops at full.
    /// </summary>
    [Fact]
    public void A_gain_just_below_the_capacity_ends_above_it_and_the_bar_shows_full()
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat("_totalInkPresent", 298f);
        var (run, _) = Start(store);
        using var __ = run;
        run.TapAndLand();
        Assert.Equal(303f, run.Ink.totalInkPresent);
        Assert.Equal(303f, store.GetFloat("_totalInkPresent", 0f));
        Assert.Equal(300f, store.GetFloat("_inkTotalCapacity", 0f));
        Assert.Equal(1f, run.Hud.inkFill.FillAmount);
    }

    /// <summary>
    /// The messages are sent directly, without stamina or animation timing, and the bag has turned
    /// by the time each returns. Sixty rounds sample the varying angles; the bounds leave 0.1
    /// degree for rounding.
    /// </summary>
    [Fact]
    public void Hits_turn_the_bag_right_hand_to_90_139_degrees_and_left_hand_to_140_244()
    {
        var (run, _) = Start();
        using var __ = run;
        var events = run.Boxer.practiceBoxerAnim.SceneObject;
        var bag = run.Boxer.punchingBag.Transform;
        for (int i = 0; i < 60; i++)
        {
            events.SendMessage("BagAnim");
            Assert.InRange(Yaw(bag), 89.9f, 139.1f);
            events.SendMessage("BagAnimLeft");
            Assert.InRange(Yaw(bag), 139.9f, 244.1f);
        }
        // The last message was a left hit, so after one frame the state being blended in must be
        // one of the left reactions.
        run.Frames(1);
        string reaction = run.Boxer.punchingBag.NextState(0).Name;
        Assert.Contains(reaction, Ringline.Game.Content.Practice.PunchingBag.LeftHits);
        Assert.Equal(0, run.Runtime.ExceptionCount);
    }

    [Fact]
    public void Steady_punching_reuses_its_effects_and_pop_ups_instead_of_building_new_ones()
    {
        var (run, landed) = Start();
        using var _ = run;
        // A tap takes 2 frames and the pause 10, so five rounds fill one second of game time.
        void PunchFor(int seconds)
        {
            for (int i = 0; i < seconds * 5; i++)
            {
                run.Tap();
                run.Frames(10);
            }
        }
        PunchFor(30);
        // The first 30 seconds fill the pools. Any effect or pop-up built and kept after that
        // would raise the object count.
        int objects = run.Runtime.Objects.Count;
        int landedBefore = landed.Count;
        PunchFor(30);
        // Guards the comparison below: with no punches landing in the second half, an unchanged
        // count would prove nothing.
        Assert.True(landed.Count > landedBefore + 10);
        Assert.Equal(objects, run.Runtime.Objects.Count);
    }

    private static List<MoneyPopUp> PopUps(PracticeRun run)
    {
        var found = new List<MoneyPopUp>();
        run.Runtime.FindBehaviours(found);
        return found;
    }

    /// <summary>
    /// Wrapped to a full turn so that a heading of 244 degrees cannot compare as -116.
    /// </summary>
    private static float Yaw(Transform t) => Rotations.Wrap360(Rotations.Yaw(t.Rotation));
}
