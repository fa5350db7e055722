/*
 * Checks the stamina rules by tapping at a fixed pace and reading the result at set times after
 * the last tap. A tap costs half a point and needs at least one; 0.5 seconds after it the boxer
 * steps back, and at 2 seconds stamina starts to return. Sweat and the skin's glow depend on the
 * share of stamina left, so they are tested by count of taps. The second class covers the numbers
 * written on the bars.
 */
using Ringline.Engine.Storage;
using Boxer = Ringline.Game.practice;

namespace Ringline.Game.Tests.practice;

public class StaminaTests
{
    // Taps 0.2 s apart: the boxer stays at the bag, and every punch lands before the next tap.
    private static void TapSteadily(PracticeRun run, int taps)
    {
        for (int i = 0; i < taps; i++)
        {
            run.Tap();
            // `Tap` runs two frames itself, so ten more make 12, or 0.2 seconds.
            run.Frames(10);
        }
    }

    /// <summary>
    /// Each level is worth 10 points, so level 2 starts with 20. The caller disposes the run.
    /// </summary>
    private static PracticeRun AtStaminaLevel(int level)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_currentStaminaLevel", level);
        var run = new PracticeRun(store);
        run.Frames(1);
        return run;
    }

    [Fact]
    public void A_tap_costs_half_a_point_and_the_bar_follows()
    {
        using var run = AtStaminaLevel(1);
        run.Tap();
        Assert.Equal(9.5f, run.Stamina.totalStamina);
        // Gives the bar time to reach 9.5 of 10, yet ends well before the step back, so the boxer
        // is still punching.
        run.Seconds(0.15f);
        Assert.Equal(0.95f, run.Hud.staminaFill.FillAmount, 3);
        Assert.Equal(Boxer.mode.punching, run.Boxer.BoxerMode);
    }

    [Fact]
    public void At_level_one_nineteen_taps_punch_and_a_tap_below_one_point_does_nothing_at_all()
    {
        using var run = AtStaminaLevel(1);
        TapSteadily(run, 19);
        Assert.Equal(0.5f, run.Stamina.totalStamina);
        int money = run.Manager.Money;
        var punch = run.Boxer.practiceBoxerAnim.CurrentState(1);

        // The 20th tap comes 0.2 s after the 19th; the step back is still due 0.5 s after the 19th.
        run.Tap();
        Assert.Equal(0.5f, run.Stamina.totalStamina);
        Assert.Equal(Boxer.mode.punching, run.Boxer.BoxerMode);
        // A restarted punch would have dropped back towards zero in normalized time.
        Assert.True(run.Boxer.practiceBoxerAnim.CurrentState(1).NormalizedTime >= punch.NormalizedTime);
        run.Frames(10);
        Assert.Equal(money, run.Manager.Money);
        // The 19th tap is now 31 frames old, just past the 30 frames of 0.5 seconds. Had the
        // refused tap renewed the wait, the boxer would still be at the bag.
        run.Frames(8);
        Assert.Equal(Boxer.mode.Idle, run.Boxer.BoxerMode);
    }

    /// <summary>
    /// Stamina returns in whole points until the capacity is reached, without clipping. Ten taps
    /// leave 5, which climbs to 10 exactly; nine leave 5.5, which passes 9.5 and ends at 10.5,
    /// while the bar stays at 1.
    /// </summary>
    [Theory]
    [InlineData(10, 10f)]
    [InlineData(9, 10.5f)]
    public void Stamina_comes_back_at_twenty_a_second_from_two_seconds_after_the_last_tap(int taps, float ends)
    {
        using var run = AtStaminaLevel(1);
        TapSteadily(run, taps);
        float left = 10f - 0.5f * taps;
        // Nothing comes back until 2 s after the last tap (0.5 s at the bag, then 1.5 s of rest).
        run.UntilAfterLastTap(1.95);
        Assert.Equal(left, run.Stamina.totalStamina);
        Assert.Equal(Boxer.mode.Idle, run.Boxer.BoxerMode);
        // About 0.2 s into the regain, a point every 0.05 s: four or five points back.
        run.UntilAfterLastTap(2.2);
        Assert.InRange(run.Stamina.totalStamina, left + 4f, left + 5f);
        run.Seconds(1f);
        Assert.Equal(ends, run.Stamina.totalStamina);
        Assert.Equal(1f, run.Hud.staminaFill.FillAmount);
    }

    [Fact]
    public void A_tap_during_the_rest_stops_the_regain_where_it_is()
    {
        using var run = AtStaminaLevel(1);
        TapSteadily(run, 10);
        // Just after the regain began, 2 s after the last tap: a point or two back.
        run.UntilAfterLastTap(2.07);
        float before = run.Stamina.totalStamina;
        Assert.InRange(before, 6f, 7f);
        run.Tap();
        float after = run.Stamina.totalStamina;
        run.Seconds(0.4f);
        Assert.Equal(after, run.Stamina.totalStamina);
        // One more point may still arrive as the tap goes down, hence the spare point in the upper
        // bound. The 0.4 seconds above would have brought about eight points had the regain gone
        // on.
        Assert.InRange(after, before - 0.5f, before + 1f - 0.5f);
    }

    /// <summary>
    /// Level 1: 13 taps leave 3.5 of 10, above a third, and the 14th leaves 3. Level 2: 26 taps
    /// leave 7 of 20, above 6.67, and the 27th leaves 6.5. The glow's step halves at level 2, where
    /// about twice as many taps follow.
    /// </summary>
    [Theory]
    [InlineData(1, 14, 50)]
    [InlineData(2, 27, 25)]
    public void Sweat_and_glow_start_below_a_third_and_the_glow_grows_with_every_tap(int level, int firstTired, int step)
    {
        using var run = AtStaminaLevel(level);
        var sweat = run.Stamina.sweatEffect;
        TapSteadily(run, firstTired - 1);
        Assert.False(sweat.IsPlaying);
        Assert.Equal(0, run.Stamina.RimAlpha);

        int expected = 0;
        // Ends at tap 19 or 39, the last one that still finds a full point. At level 1 the glow
        // runs 50, 100, 150, 200, 250, then stops at 255 instead of 300.
        for (int tap = firstTired; tap < 20 * level; tap++)
        {
            TapSteadily(run, 1);
            expected = Math.Min(expected + step, 255);
            Assert.True(sweat.IsPlaying);
            Assert.Equal(expected, run.Stamina.RimAlpha);
        }
        var rim = run.Stamina.skinMat.RimColor;
        Assert.Equal(1f, rim.X);
        Assert.Equal(35f / 255f, rim.Y, 4);
        Assert.Equal(0f, rim.Z);
    }

    [Fact]
    public void A_full_rest_stops_the_sweat_and_fades_the_glow_away()
    {
        using var run = AtStaminaLevel(1);
        TapSteadily(run, 19);
        Assert.Equal(255, run.Stamina.RimAlpha);
        // 0.15 s into the regain, three or four points back: above a third again. No more sweat, and the glow
        // fades by 50 a step.
        run.UntilAfterLastTap(2.15);
        Assert.InRange(run.Stamina.totalStamina, 3.5f, 4.5f);
        Assert.False(run.Stamina.sweatEffect.IsPlaying);
        // Neither end of the range is allowed: the fade must have begun but not finished.
        Assert.InRange(run.Stamina.RimAlpha, 1, 254);
        run.Seconds(1f);
        Assert.Equal(0, run.Stamina.RimAlpha);
        // 19 taps left 0.5, and ten whole points end at 10.5.
        Assert.Equal(10.5f, run.Stamina.totalStamina);
    }

    /// <summary>
    /// Calls the two tweens directly, without tapping: the flash is at 155 within 0.2 seconds,
    /// while the fade is still under way after 0.5 and over after 1.1.
    /// </summary>
    [Fact]
    public void The_glow_tweens_flash_up_and_fade_out()
    {
        using var run = AtStaminaLevel(1);
        run.Stamina.setRimColor();
        run.Seconds(0.2f);
        Assert.Equal(155, run.Stamina.RimAlpha);
        run.Stamina.setRimNormal();
        run.Seconds(0.5f);
        Assert.InRange(run.Stamina.RimAlpha, 1, 154);
        run.Seconds(0.6f);
        Assert.Equal(0, run.Stamina.RimAlpha);
    }

    [Fact]
    public void Sweat_drops_that_land_leave_half_size_splashes_on_the_floor_for_three_seconds()
    {
        using var run = AtStaminaLevel(1);
        // Sweat starts at the 14th tap, so the last six give the drops about a second to fall and
        // land.
        TapSteadily(run, 19);
        Assert.True(run.Stamina.sweatEffect.IsPlaying);
        var splashes = new List<Ringline.Engine.Rendering.ParticleSystem>();
        run.Runtime.FindBehaviours(splashes);
        // The search returns all particle systems in the scene, the sweat itself included, so
        // splashes are picked by object name.
        splashes.RemoveAll(p => p.SceneObject.Name != "SweatSplash");
        Assert.NotEmpty(splashes);
        foreach (var splash in splashes)
        {
            Assert.Equal(0f, splash.Transform.Position.Y, 2);
            Assert.Equal(new System.Numerics.Vector3(0.5f), splash.Transform.LocalScale);
            Assert.Equal(System.Numerics.Quaternion.Identity, splash.Transform.Rotation);
        }
        // Rested and dry again: the last splashes are gone three seconds after they landed.
        run.Seconds(6f);
        splashes.Clear();
        run.Runtime.FindBehaviours(splashes);
        Assert.DoesNotContain(splashes, p => p.SceneObject.Name == "SweatSplash");
    }
}

public class BarNumberTests
{
    /// <summary>
    /// Relies on the scene naming each label's object after its bar, such as "Stamina Numbers"; a
    /// renamed object fails here with a null reference.
    /// </summary>
    private static string Numbers(PracticeRun run, string bar) => run.Runtime.Find(bar + " Numbers")!.GetBehaviour<Ringline.Engine.Ui.UiLabel>()!.Text;

    /// <summary>
    /// Fractions are cut off, not rounded: 42.5 ink shows 42, and 19.5 stamina shows 19. The next
    /// tap leaves 19.0 and the same text, and the one after leaves 18.5, shown as 18.
    /// </summary>
    [Fact]
    public void The_bars_say_how_much_stamina_and_ink_is_left_of_their_capacity()
    {
        var store = new Ringline.Engine.Storage.MemoryKeyValueStore();
        store.SetInt("_currentStaminaLevel", 2);
        store.SetFloat("_totalInkPresent", 42.5f);
        using var run = new PracticeRun(store);
        run.Frames(1);
        Assert.Equal("20 / 20", Numbers(run, "Stamina"));
        Assert.Equal("42 / 300", Numbers(run, "Ink"));

        // One tap costs half a point (shown as the whole points left); the punch it throws brings 5 ink.
        run.TapAndLand();
        Assert.Equal("19 / 20", Numbers(run, "Stamina"));
        Assert.Equal("47 / 300", Numbers(run, "Ink"));
        run.Tap();
        run.Frames(1);
        Assert.Equal("19 / 20", Numbers(run, "Stamina"));
        run.Tap();
        run.Frames(1);
        Assert.Equal("18 / 20", Numbers(run, "Stamina"));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_numbers_sit_on_their_bars_on_screen_and_are_large_enough_to_read(int width, int height)
    {
        using var run = new PracticeRun();
        // The size changes after the scene is built, so frames and a layout pass must run before
        // positions are read.
        run.Runtime.Screen.Width = width;
        run.Runtime.Screen.Height = height;
        run.Frames(2);
        run.Runtime.Ui.UpdateLayout();
        foreach (var bar in new[] { "Stamina", "Ink" })
        {
            var label = run.Runtime.Find(bar + " Numbers")!.GetBehaviour<Ringline.Engine.Ui.UiLabel>()!;
            var body = run.Runtime.Find(bar + " Bar Body")!.GetBehaviour<Ringline.Engine.Ui.UiRect>()!;
            Assert.Equal(body.ScreenRect.Center.X, label.Rect.ScreenRect.Center.X, 1);
            Assert.Equal(body.ScreenRect.Center.Y, label.Rect.ScreenRect.Center.Y, 1);
            // Font size is in layout units; the scale turns it into screen pixels. At the minimum
            // of 20 pixels, the 8 characters of "20 / 300" reach about 48 pixels to each side of
            // the centre.
            float pixels = label.FontSize * label.Rect.PixelsPerUnit.Y;
            // The text is centred on the bar; a bold digit is about 0.6 of the font size wide.
            float halfText = 0.3f * pixels * label.Text.Length;
            float centre = label.Rect.ScreenRect.Center.X;
            Assert.True(centre - halfText >= 0 && centre + halfText <= width, $"{bar} numbers run off a {width}x{height} screen");
            Assert.True(pixels >= 20f, $"{bar} numbers are {pixels:F1} px tall at {width}x{height}");
        }
    }
}
