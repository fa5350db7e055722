/*
 * Plays the fight scene frame by frame through FightScenePlay and checks what the player sees:
 * banners, bars, result panels, pickup markers, the ink readout and the framing of ring and
 * fighters by the cameras. A test puts the scene in a state, often by writing round data, ink or
 * time scale directly, then steps frames and reads the objects back. The static
 * RoundManager.instance is read only once a play exists, and the using declaration disposes that
 * play when the test ends. Camera tests hang a callback on AfterFrame, so their checks or
 * recordings run during the stepping. The move after START is judged by playing it twice, with and
 * without BlendFraming, and comparing the two recordings index by index.
 */
using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Fight;

namespace Ringline.Game.Tests.ui;

/// <summary>The fight's interface behaviours in the real fight scene.</summary>
public class HudTests
{
    /// <summary>
    /// Only step 1 is listed with several rounds, since its banner depends on the round: rounds 1
    /// to 3 each have one and round 4 has none. Step 42 stands for a number without a banner of its
    /// own, which must still clear whatever was up.
    /// </summary>
    public static TheoryData<int, int, string?, bool?, bool?> BannerTable => new()
    {
        // step, round, banner shown (null: none), continue control, out-of-ink control (null: unchanged)
        { 1, 1, "Round1", null, null },
        { 1, 2, "Round2", null, null },
        { 1, 3, "finalRound", null, null },
        { 1, 4, null, null, null },
        { 2, 1, null, null, null },
        { 3, 1, null, null, null },
        { 4, 1, "Ready", null, null },
        { 5, 1, "Fight", null, null },
        { 6, 1, "KO", true, false },
        { 7, 1, null, null, null },
        { 8, 1, "Defeat", true, false },
        { 9, 1, "NoInk", false, true },
        { 42, 1, null, null, null },
    };

    [Theory]
    [MemberData(nameof(BannerTable))]
    public void showRoundUI_hides_every_banner_then_shows_the_one_for_the_step(int step, int round, string? shown, bool? continueShown, bool? inkShown)
    {
        using var play = new FightScenePlay(1);
        var banners = play.Banners;
        // The round has to be in place before showRoundUI runs, because step 1 picks its banner
        // from it.
        RoundManager.instance!.Round = round;
        // Every banner up, and the two controls in a state the step must either set or leave.
        var all = Banners(banners);
        foreach (var (_, o) in all) o.SetActive(true);
        // Both controls start opposite to what the step must produce, so a step that does nothing
        // fails. For step 9 the continue control starts shown and must go, while the out-of-ink
        // control starts hidden and must appear. With null the control starts shown and has to
        // stay so.
        banners.continueObj.SetActive(continueShown != true);
        banners.BttObj.SetActive(inkShown != true);
        bool continueBefore = banners.continueObj.ActiveSelf, inkBefore = banners.BttObj.ActiveSelf;

        banners.showRoundUI(step);

        // With shown null no name matches, so all eight banners must be off.
        foreach (var (name, o) in all) Assert.Equal(name == shown, o.ActiveSelf);
        // A null expectation falls back to the state noted before the call, which turns
        // "unchanged" into an ordinary comparison.
        Assert.Equal(continueShown ?? continueBefore, banners.continueObj.ActiveSelf);
        Assert.Equal(inkShown ?? inkBefore, banners.BttObj.ActiveSelf);
    }

    /// <summary>
    /// Pairs each banner with the name used in BannerTable. The test compares these strings, so a
    /// banner renamed in one place must be renamed in the other, or its row fails.
    /// </summary>
    private static (string, SceneObject)[] Banners(canvasAnimation a) =>
    [
        ("Round1", a.Round1), ("Round2", a.Round2), ("finalRound", a.finalRound), ("Ready", a.Ready),
        ("Fight", a.Fight), ("KO", a.KO), ("Defeat", a.Defeat), ("NoInk", a.NoInk),
    ];

    /// <summary>
    /// Tells two clocks apart: the banner's pop follows real time, while the emblem and bars follow
    /// game time. At a time scale of 0.2 the same frames bring the banner to rest and leave the
    /// others a fifth of the way along.
    /// </summary>
    [Fact]
    public void A_banner_pops_in_at_full_speed_in_slow_motion_while_the_bars_take_five_times_longer()
    {
        using var play = new FightScenePlay(1);
        var banners = play.Banners;
        play.Runtime.Time.TimeScale = 0.2f;
        banners.BounceAnim(banners.KO);
        banners.playerEnemyBarAnimation();
        // Read before any frame is stepped: BounceAnim itself must set the enlarged scale, or the
        // banner would flash at its normal size first.
        Assert.Equal(new Vector3(7f), banners.KO.Transform.LocalScale);
        play.Step(15);
        Assert.True(banners.KO.Transform.LocalScale.X is > 1f and < 7f);
        // Together with the 15 frames before, this makes 31, about half a second of real time,
        // after which the scale must be exactly one.
        play.Step(16);
        Assert.Equal(Vector3.One, banners.KO.Transform.LocalScale);
        // 31 frames of real time are only 0.1 s of game time: the emblem and bars are still on their way.
        Assert.True(banners.VSObject.Transform.LocalScale.X > 1.5f);
        Assert.NotEqual(banners.playerXPos, banners.playerBar.GetBehaviour<UiRect>()!.AnchoredPosition.X);
        play.Runtime.Time.TimeScale = 1f;
        // Adds 0.55 s at full speed to the 0.1 s of game time already spent, enough for the emblem
        // and both bars to arrive.
        play.StepGameSeconds(0.55);
        Assert.Equal(Vector3.One, banners.VSObject.Transform.LocalScale);
        Assert.Equal(banners.playerXPos, banners.playerBar.GetBehaviour<UiRect>()!.AnchoredPosition.X, 3);
        Assert.Equal(banners.EnemyXPos, banners.EnemyBar.GetBehaviour<UiRect>()!.AnchoredPosition.X, 3);
    }

    // Every won level leads to the reward panel: up to level 5 the road to the title, after it the defences.
    [Theory]
    [InlineData(4, 5, "ROAD TO THE TITLE  4 / 5", 0.6f, 0.8f)]
    [InlineData(5, 6, "TITLE WON!  5 / 5", 0.8f, 1f)]
    [InlineData(6, 7, "TITLE DEFENCE 1  1 / 5", 0f, 0.2f)]
    [InlineData(12, 13, "TITLE DEFENCE 7  2 / 5", 0.2f, 0.4f)]
    public void A_won_level_advances_the_stored_level_and_leads_to_the_reward_panel_and_its_road(int level, int stored, string road, float from, float to)
    {
        // The first argument picks the scene, and levels above 5 are played in scene 5, so levels
        // 6 and 12 differ from level 5 only in the stored level.
        using var play = new FightScenePlay(Math.Min(level, 5), level: level, money: 100);
        var rounds = RoundManager.instance!;
        // Both rounds are written as the player's straight into the round data instead of being
        // fought. checkTick then has to run before showeingPanel, which brings up the panel for
        // that result.
        play.Rounds.rounds[0].player = true;
        play.Rounds.rounds[1].Round = true;
        play.Rounds.rounds[1].player = true;
        rounds.checkTick();
        play.Hud.showeingPanel();
        Assert.True(play.Hud.winPanel.ActiveSelf);
        // Level and coins are already stored while the win panel is up, before Restart is called.
        // The default of 1 cannot pass for a stored value here, since the lowest expected level is
        // 5.
        Assert.Equal(stored, play.Store.GetInt("_onLevel", 1));
        Assert.Equal(100 + LevelReward.Coins(level, 1), play.Store.GetInt("_Money", 0));
        // After a won level Restart leads on to the reward panel and closes the win panel; the
        // change is read one frame later.
        play.Hud.Restart();
        play.Step();
        Assert.True(play.Hud.rewardPanel.ActiveSelf);
        Assert.False(play.Hud.winPanel.ActiveSelf);
        Assert.Equal(road, RoadText(play));
        var bar = play.Hud.rewardPanel.GetBehaviour<fill>()!;
        // The bar runs from the fifths reached before this win to those reached with it. Level 4
        // goes from 3/5 to 4/5. Level 12 is defence 7, the second in its group of five, so it goes
        // from 1/5 to 2/5.
        Assert.Equal(from, bar.currentFillAmount, 3);
        Assert.Equal(to, bar._fillAmount, 3);
    }

    /// <summary>
    /// Finds the road line by its place in the tree: an active object named Subtitle whose
    /// grandparent is the reward panel. Moving the label one level up or down breaks this lookup.
    /// </summary>
    private static string RoadText(FightScenePlay play)
    {
        // The name is tested first, so the parents are followed only for objects named Subtitle; a
        // root object elsewhere in the scene has no parent to follow.
        foreach (var o in play.Runtime.Objects)
            if (o.Name == "Subtitle" && o.ActiveInHierarchy && o.Transform.Parent!.Parent!.SceneObject == play.Hud.rewardPanel) return o.GetBehaviour<UiLabel>()!.Text;
        throw new InvalidOperationException("the reward panel shows no road");
    }

    [Fact]
    public void Each_pickup_floats_its_own_marker_over_the_fighter_that_rises_fades_and_is_gone_after_5_s()
    {
        using var play = new FightScenePlay(1);
        play.StartPlay();
        var hud = play.Hud;
        hud.playerPlus10();
        // Ten frames between the pickups give the first marker time to rise, so the two can be
        // told apart by height.
        play.Step(10);
        hud.playerPlus10();
        var markers = new List<plusTen>();
        // Fills the list with the older marker first, which the indexes below rely on: 0 is the
        // first pickup, 1 the newest.
        hud.playerPointImage.GetBehavioursInChildren(markers);
        Assert.Equal(2, markers.Count);
        // The newest sits 50 above the marker at four times its size; the first has started to rise.
        Assert.Equal(50f, markers[1].GetBehaviour<UiRect>()!.AnchoredPosition.Y, 3);
        Assert.Equal(new Vector3(4f), markers[1].Transform.LocalScale);
        float startY = 50f;
        Assert.True(markers[0].GetBehaviour<UiRect>()!.AnchoredPosition.Y > startY);
        play.StepGameSeconds(2.1);
        // After 2.1 s the first marker must have risen by its own addYPos, give or take one unit,
        // and be fully faded. It still exists at this point; removal comes later.
        Assert.True(markers[0].GetBehaviour<UiRect>()!.AnchoredPosition.Y > startY + markers[0].addYPos - 1f);
        Assert.Equal(0f, markers[0].canvasGroup.Alpha, 3);
        // Brings the second marker to 5.2 s and the first a little beyond that, so both are past
        // their 5 s.
        play.StepGameSeconds(3.1);
        // Emptied so that the check below sees only what the second search finds.
        markers.Clear();
        hud.playerPointImage.GetBehavioursInChildren(markers);
        Assert.Empty(markers);
    }

    /// <summary>
    /// The rows cover the edges of the readout. Amounts round up, so 0.2 still reads 1 and 4999.5
    /// reads 5000. Zero, negative and NaN amounts read as no ink, as does a capacity of zero
    /// whatever the amount. An amount beyond the int range stops at 2147483647.
    /// </summary>
    [Theory]
    [InlineData(20f, 300f, "INK 20")]
    [InlineData(0.2f, 300f, "INK 1")]
    [InlineData(0f, 300f, "NO INK")]
    [InlineData(-0.3f, 300f, "NO INK")]
    [InlineData(40f, 0f, "NO INK")]
    [InlineData(float.NaN, 300f, "NO INK")]
    [InlineData(4999.5f, 6000f, "INK 5000")]
    [InlineData(3e9f, 4e9f, "INK 2147483647")]
    public void The_ink_bar_says_how_much_ink_is_left_and_when_there_is_none(float ink, float capacity, string text)
    {
        using var play = new FightScenePlay(1, ink: null);
        var readout = play.Runtime.Find("Ink Label")!.GetBehaviour<InkReadout>()!;
        // Amount and capacity are written directly, past the game's own spending, so that values
        // such as NaN can be tried; one frame then lets the readout pick them up.
        readout.ink.inkTotalCapacity = capacity;
        readout.ink.totalInkPresent = ink;
        play.Step();
        Assert.Equal(text, readout.label.Text);
        Assert.Equal(text, readout.label.Shown.ToString());
        // Dividing the amount by the capacity would give infinity for 40 / 0 and NaN for a NaN
        // amount, so the fill has to be guarded as well as the text.
        Assert.True(float.IsFinite(readout.ink.inkFill.FillAmount));
    }

    [Fact]
    public void A_large_stock_of_ink_counts_down_on_the_bar_without_making_garbage()
    {
        using var play = new FightScenePlay(1, ink: null);
        var readout = play.Runtime.Find("Ink Label")!.GetBehaviour<InkReadout>()!;
        readout.ink.inkTotalCapacity = 3000f;
        readout.ink.totalInkPresent = 2400f;
        // Past the scene's first seconds, which set things up.
        play.StepGameSeconds(2);
        // Builds one draw list before measuring, so what is allocated on its first use is not
        // counted against the frames below.
        play.Runtime.Ui.GetDrawList();
        var bytes = new List<long>();
        // Every frame a new amount, none of them shown before, as a long stroke spends it.
        for (int i = 1; i <= 40; i++)
        {
            // Gives 2393, 2386 and so on down to 2120: whole numbers, each different, so the label
            // has to change its digits in every measured frame.
            readout.ink.totalInkPresent = 2400f - 7f * i;
            // The counter covers the current thread only, so allocations made by other threads do
            // not disturb the reading.
            long start = GC.GetAllocatedBytesForCurrentThread();
            play.Step();
            play.Runtime.Ui.GetDrawList();
            // The difference is taken before Add runs, so growth of the list itself falls outside
            // the measured span, as does the string built by the assertion after it.
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - start);
            Assert.Equal($"INK {2400 - 7 * i}", readout.label.Shown.ToString());
        }
        // Judged after the loop, so a failure prints the bytes of all forty frames and shows
        // whether one frame or every frame allocates.
        Assert.True(bytes.All(b => b == 0), string.Join(",", bytes));
        readout.ink.totalInkPresent = 0f;
        play.Step();
        Assert.Equal("NO INK", readout.label.Shown.ToString());
    }

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 720, 1280 }, { 1920, 1080 }, { 1080, 2340 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_top_row_and_the_start_control_fit_the_window_without_overlapping(int width, int height)
    {
        using var play = new FightScenePlay(1, width: width, height: height);
        // One frame is stepped so that the layout has run for this window size before rectangles
        // are read.
        play.Step();
        // Before the fight the bars are tucked behind the emblem, out of sight; the level, money and start show.
        Assert.Equal(0f, play.Find<UiGroup>("Fighter Bars").Alpha);
        AssertApartAndInside(play, width, height, "Level Panel", "Money Panel", "Start Button");

        // From the fight banner on the bars have slid out beside the emblem.
        play.StartPlay();
        // Gives the bars time to slide out from behind the emblem; checked sooner, they would
        // still overlap it.
        play.StepGameSeconds(0.3);
        Assert.Equal(1f, play.Find<UiGroup>("Fighter Bars").Alpha);
        AssertApartAndInside(play, width, height, "Level Panel", "Money Panel", "Player Bar", "Enemy Bar", "VS");
    }

    /// <summary>
    /// Checks each named rectangle against the window and then against those after it in the list,
    /// so each pair is compared once. Touching the window's edge counts as inside.
    /// </summary>
    private static void AssertApartAndInside(FightScenePlay play, int width, int height, params string[] names)
    {
        var rects = names.Select(n => play.Find<UiRect>(n).ScreenRect).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{names[i]} {r} outside {width}x{height}");
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(r, rects[j]), $"{names[i]} {r} overlaps {names[j]} {rects[j]}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with one
    /// ending at x = 100 and the next starting at 100, b.X &lt; a.Right is false.
    /// </summary>
    private static bool Overlap(UiScreenRect a, UiScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_play_view_shows_the_whole_ring_below_the_top_row(int width, int height)
    {
        using var play = new FightScenePlay(1, width: width, height: height);
        play.StartPlay();
        var camera = play.Runtime.Rendering.MainCamera!;
        // Taken once play has started, when the bars are part of the top row; screen Y grows
        // downward, so Bottom is the row's lower edge.
        float topRowBottom = play.Find<UiRect>("Player Bar").ScreenRect.Bottom;
        float h = FightRing.HalfSize;
        foreach (var corner in new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h) })
        {
            Vector3 s = camera.WorldToScreenPoint(corner);
            Assert.True(s.X >= 0 && s.X <= width && s.Y <= height, $"corner {corner} at {s} in {width}x{height}");
            // Only the far corners, at positive Z, can come near the top row. They may reach up to
            // a fifth into it: with the row ending at 100 px, a far corner must lie below 80.
            if (corner.Z > 0) Assert.True(s.Y > topRowBottom * 0.8f, $"far corner {corner} at {s.Y} under the top row ending at {topRowBottom}");
        }
        // The ring is not lost in the middle: the near rope spans most of the width, the ring most of the height.
        Vector3 a = camera.WorldToScreenPoint(new Vector3(-h, 0, -h)), b = camera.WorldToScreenPoint(new Vector3(h, 0, -h));
        // The middle of the far rope; its height on screen against the near corner's gives the
        // depth of the ring as seen.
        Vector3 far = camera.WorldToScreenPoint(new Vector3(0, 0, h));
        if (width > height)
        {
            Assert.True(MathF.Abs(b.X - a.X) > 0.58f * width, $"near rope {MathF.Abs(b.X - a.X)} of {width}");
            Assert.True(a.Y - far.Y > 0.5f * height, $"ring {a.Y - far.Y} of {height} high");
        }
        else
        {
            // In a tall or square window the width is what limits the view, so only the near
            // rope's span is asked for.
            Assert.True(MathF.Abs(b.X - a.X) > 0.85f * width, $"near rope {MathF.Abs(b.X - a.X)} of {width}");
        }
    }

    /// <summary>
    /// The last value says whether the whole ring must stay in view. It is true wherever the width
    /// does not exceed the height, so the square 1000 × 1000 window counts as tall.
    /// </summary>
    public static TheoryData<int, int, bool> StartWindows => new()
    {
        { 1280, 720, false }, { 1920, 1080, false }, { 1000, 1000, true }, { 720, 1280, true }, { 600, 1400, true }, { 1080, 2340, true },
    };

    [Theory]
    [MemberData(nameof(StartWindows))]
    public void Before_start_the_orbit_shows_both_boxers_and_in_a_tall_window_the_whole_ring_all_the_way_round(int width, int height, bool wholeRing)
    {
        using var play = new FightScenePlay(1, width: width, height: height);
        var camera = play.Runtime.Rendering.MainCamera!;
        float topRowBottom = play.Find<UiRect>("Level Panel").ScreenRect.Bottom;
        var corners = RingCornersAndPosts();
        Vector3 centre = play.Runtime.Find("Ring Centre")!.Transform.Position;
        float turned = 0f;
        // The camera's starting offset from the ring centre, against which the turn, the height
        // and the radius of later frames are measured.
        Vector3 first = camera.Transform.Position - centre;
        // A quarter turn of the orbit and more: the ring looks the same from every quarter.
        play.AfterFrame = () =>
        {
            // If another camera went live, the checks below would pass or fail for the wrong view.
            Assert.Same(play.Cameras.startCam, play.Runtime.Cameras.Live);
            foreach (var fighter in new[] { play.Match.player, play.Match.enemy })
                foreach (Vector3 at in new[] { fighter.Transform.Position, fighter.Transform.Position + new Vector3(0f, 1.9f, 0f) })
                {
                    // Each fighter is tested at the feet and 1.9 above them. Z must be positive
                    // too, because a point behind the camera can still project to coordinates
                    // inside the window.
                    Vector3 s = camera.WorldToScreenPoint(at);
                    Assert.True(s.Z > 0 && s.X >= 0 && s.X <= width && s.Y >= 0 && s.Y <= height, $"{fighter.Name} at {s} in {width}x{height}");
                }
            if (wholeRing)
            {
                foreach (var corner in corners)
                {
                    Vector3 s = camera.WorldToScreenPoint(corner);
                    Assert.True(s.Z > 0 && s.X >= 0 && s.X <= width && s.Y >= topRowBottom && s.Y <= height,
                        $"corner {corner} at {s} in {width}x{height}, the top row ending at {topRowBottom}, {turned:F0} degrees round");
                }
            }
            else
            {
                // A wide window keeps the close, low orbit it always had.
                Vector3 from = camera.Transform.Position - centre;
                Assert.Equal(42f, camera.FieldOfView, 3);
                Assert.Equal(first.Y, from.Y, 3);
                Assert.Equal(new Vector2(first.X, first.Z).Length(), new Vector2(from.X, from.Z).Length(), 3);
            }
            Vector3 now = camera.Transform.Position - centre;
            // Angle between the first and the current horizontal direction, in degrees: a dot
            // product of 0 gives 1.571 × 57.3, about 90. The clamp keeps rounding from pushing the
            // dot product past 1, where Acos returns NaN and the turn would never reach its goal.
            turned = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(first.X, first.Z)), Vector2.Normalize(new Vector2(now.X, now.Z))), -1f, 1f)) * 57.3f;
        };
        // The callback's checks run in every frame stepped here. 95 degrees is a quarter turn with
        // a little to spare.
        Assert.True(play.StepUntil(() => turned >= 95f, 40), $"the orbit turned {turned:F0} degrees");
        if (!wholeRing)
        {
            Vector3 wide = FightCameras.StartOffset;
            // StartOffset gives its height from the floor while first is measured from the ring
            // centre, so the centre's height is added back before comparing.
            Assert.Equal(wide.Y, first.Y + centre.Y, 3);
            Assert.Equal(new Vector2(wide.X, wide.Z).Length(), new Vector2(first.X, first.Z).Length(), 3);
        }
    }

    public static TheoryData<int, int, bool> MoveWindows => new()
    {
        { 720, 1280, true }, { 600, 1400, true }, { 1080, 2340, true }, { 1000, 1000, true }, { 1280, 720, false }, { 1920, 1080, false },
    };

    [Theory]
    [MemberData(nameof(MoveWindows))]
    public void The_move_after_start_keeps_a_tall_window_framing_the_ring_and_leaves_a_wide_window_the_plain_blend(int width, int height, bool tall)
    {
        var corners = RingCornersAndPosts();
        // The same move is recorded twice in the same window, differing only in BlendFraming.
        // Equal frame counts, checked below, are what allow frame f of one run to be set against
        // frame f of the other.
        var framed = PlayTheMoveAfterStart(width, height, corners, plainBlend: false);
        var plain = PlayTheMoveAfterStart(width, height, corners, plainBlend: true);
        Assert.True(framed.Count > 60, $"the move took {framed.Count} frames");
        Assert.Equal(plain.Count, framed.Count);
        if (!tall)
        {
            // A wide window's move is the blend it always had, frame for frame.
            for (int f = 0; f < framed.Count; f++)
            {
                // Compared without tolerance: in a wide window the framing must not touch the
                // blend at all.
                Assert.Equal(plain[f].Position, framed[f].Position);
                Assert.Equal(plain[f].FieldOfView, framed[f].FieldOfView);
            }
            return;
        }
        float[] start = framed[0].Outside, end = framed[^1].Outside;
        // Outside is never negative, so zero means the corner is within the window and below the
        // top row.
        for (int i = 0; i < corners.Length; i++) Assert.True(start[i] == 0f, $"corner {corners[i]} is {start[i]:F0} px off the start view");
        float plainWorst = 0f;
        for (int f = 0; f < framed.Count; f++)
            for (int i = 0; i < corners.Length; i++)
            {
                // Nothing goes farther off the window than it is at either end of the move.
                float allowed = MathF.Max(start[i], end[i]) + 1f;
                // The limit is set per corner from the two ends of the move plus one pixel. A
                // corner that ends 12 px off the window may be at most 13 px off in any frame
                // between.
                Assert.True(framed[f].Outside[i] <= allowed,
                    $"corner {corners[i]} {framed[f].Outside[i]:F0} px off the {width}x{height} window at frame {f} of {framed.Count}, {allowed:F0} allowed");
                // Measures how far the plain blend goes beyond the same limit, for the check after
                // the loops.
                plainWorst = MathF.Max(plainWorst, plain[f].Outside[i] - allowed);
                if (f > 0)
                {
                    // No jump on the way: a corner moves about as far a frame as it does in the plain blend.
                    float step = Vector2.Distance(framed[f].Screen[i], framed[f - 1].Screen[i]);
                    // The limit scales with the window: 2% of the height is 25.6 px a frame at
                    // 1280.
                    Assert.True(step < 0.02f * height, $"corner {corners[i]} jumped {step:F0} px at frame {f}");
                }
            }
        // The plain blend is what cut the ring: the check above would have caught it.
        Assert.True(plainWorst > 10f, $"the plain blend stays within {plainWorst:F0} px");
    }

    [Fact]
    public void In_a_tall_window_only_the_move_after_start_is_framed_so_the_views_after_it_stay_in_the_hall_as_they_were()
    {
        var framed = PlayARoundAfterTheMove(720, 1280, plainBlend: false, out int exchanges);
        var plain = PlayARoundAfterTheMove(720, 1280, plainBlend: true, out _);
        // Without an exchange the comparison below would say nothing about the exchange camera and
        // its hand-backs.
        Assert.True(exchanges > 0, "no exchange was played");
        Assert.Equal(plain.Count, framed.Count);
        for (int f = 0; f < framed.Count; f++)
        {
            // Exchanges, their hand-backs to the play view and the close-up are shown exactly as before.
            Assert.Equal(plain[f].Position, framed[f].Position);
            Assert.Equal(plain[f].FieldOfView, framed[f].FieldOfView);
            Vector3 p = framed[f].Position;
            // The larger of the two absolute coordinates measures distance from a square, so this
            // holds the camera inside the square bounded by the stands.
            Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < FightRing.StandsDistance, $"frame {f}: the camera at {p} is in the stands");
        }
    }

    // From the end of the move after START to a knock-out: where the main camera stands and its lens every frame.
    private static List<(Vector3 Position, float FieldOfView)> PlayARoundAfterTheMove(int width, int height, bool plainBlend, out int exchanges)
    {
        // The fixed seed makes both runs play the same fight; otherwise the two recordings could
        // not be compared frame by frame.
        using var play = new FightScenePlay(1, level: 1, seed: 21, width: width, height: height);
        // Must be cleared before StartPlay, since the move into gameCam begins there.
        if (plainBlend) play.Cameras.gameCam.BlendFraming = null;
        var camera = play.Runtime.Rendering.MainCamera!;
        var cameras = play.Runtime.Cameras;
        play.StartPlay();
        Assert.True(play.StepUntil(() => cameras.Live == play.Cameras.gameCam && !cameras.IsBlending, 5), "the move did not end");
        var exchangeCam = play.Find<VirtualCamera>("Exchange Camera");
        var frames = new List<(Vector3, float)>();
        // A local count is needed because a lambda cannot capture an out parameter; it is copied
        // to exchanges at the end.
        int count = 0;
        bool inExchange = false;
        play.AfterFrame = () =>
        {
            frames.Add((camera.Transform.Position, camera.FieldOfView));
            bool now = cameras.Live == exchangeCam;
            // Counts entries, not frames: a camera that is off, on, on, off, on gives two
            // exchanges.
            if (now && !inExchange) count++;
            inExchange = now;
        };
        play.PlayerKnocksOutOpponent();
        // Records two seconds past the knock-out, so the close-up is part of the comparison.
        play.StepGameSeconds(2);
        exchanges = count;
        return frames;
    }

    /// <summary>
    /// Screen and Outside follow the order of the points passed in, so index i means the same point
    /// in every frame and in both runs.
    /// </summary>
    private readonly record struct MoveFrame(Vector3 Position, float FieldOfView, Vector2[] Screen, float[] Outside);

    // From the last frame of the start view to the first with the move ended: the main camera and where each point shows.
    private static List<MoveFrame> PlayTheMoveAfterStart(int width, int height, Vector3[] points, bool plainBlend)
    {
        using var play = new FightScenePlay(1, width: width, height: height);
        if (plainBlend) play.Cameras.gameCam.BlendFraming = null;
        var camera = play.Runtime.Rendering.MainCamera!;
        float topRowBottom = play.Find<UiRect>("Level Panel").ScreenRect.Bottom;
        var frames = new List<MoveFrame>();
        void Record()
        {
            var screen = new Vector2[points.Length];
            var outside = new float[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                Vector3 s = camera.WorldToScreenPoint(points[i]);
                screen[i] = new Vector2(s.X, s.Y);
                // The farthest overshoot past any side, in pixels, with the top row's lower edge
                // as the upper limit. With a width of 720 and the row ending at 100, a point at
                // (750, 60) is 30 over to the right and 40 too high, which gives 40. A point
                // behind the camera counts as infinitely far off.
                outside[i] = s.Z <= 0f ? float.PositiveInfinity
                    : MathF.Max(MathF.Max(0f, MathF.Max(-s.X, s.X - width)), MathF.Max(topRowBottom - s.Y, s.Y - height));
            }
            frames.Add(new MoveFrame(camera.Transform.Position, camera.FieldOfView, screen, outside));
        }
        play.StepGameSeconds(1.5);
        // Recorded by hand before START so that frame 0 is the start view; from then on the
        // callback adds one entry a frame.
        Record();
        play.AfterFrame = Record;
        play.StartPlay();
        var cameras = play.Runtime.Cameras;
        Assert.True(play.StepUntil(() => cameras.Live == play.Cameras.gameCam && !cameras.IsBlending, 5), "the move did not end");
        return frames;
    }

    // The ring's floor corners and the tops of its posts, just outside the ropes.
    private static Vector3[] RingCornersAndPosts()
    {
        // A tenth beyond the ropes, so framing these points leaves the ropes themselves inside the
        // view.
        float c = FightRing.HalfSize + 0.1f;
        var corners = new List<Vector3>();
        foreach (float x in new[] { -c, c })
            foreach (float z in new[] { -c, c })
            {
                corners.Add(new Vector3(x, 0f, z));
                corners.Add(new Vector3(x, 1.95f, z)); // the post's top
            }
        return corners.ToArray();
    }

    [Fact]
    public void The_close_up_faces_the_winner_and_stays_clear_of_the_stands()
    {
        using var play = new FightScenePlay(1);
        // OffsetFor is asked directly with a position and a heading in degrees, so no knock-out
        // has to be played to reach these places.
        var framing = play.Cameras.playerFront.GetBehaviour<CloseUpFraming>()!;
        // In the middle and at the far rope facing out: straight in front, looking over the ropes.
        Assert.Equal(framing.offset, framing.OffsetFor(Vector3.Zero, 0f));
        Assert.Equal(framing.offset, framing.OffsetFor(new Vector3(0f, 0f, 4.3f), 0f));
        Assert.True(framing.offset.Y > 2.2f);
        // Turned toward a corner's stands from the corner: turned until the camera is clear of them.
        var offset = framing.OffsetFor(new Vector3(6f, 0f, 6f), 45f);
        Vector3 at = new Vector3(6f, 0f, 6f) + offset;
        Assert.True(MathF.Abs(at.X) <= framing.ringHalfSize && MathF.Abs(at.Z) <= framing.ringHalfSize, $"{at}");
        // Same length as the plain offset: the camera is swung round the winner, not pulled
        // closer, to clear the stands.
        Assert.Equal(framing.offset.Length(), offset.Length(), 3);
    }
}
