/*
 * Checks the feedback of a landed blow in a played fight: both boxers freeze briefly, the view
 * shakes, the struck boxer flashes and a minus number pops up. A callback set on
 * FightScenePlay.AfterFrame before play starts compares the scores with those of the previous
 * frame, treats a drop as a blow and inspects the effects in that same frame. The first test
 * gathers blows, hold times and shake peaks and judges them after the knock-out; the second plays
 * with reduced motion and expects just the pop-up.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Rendering;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.bodies;

public class BlowFeelTests
{
    /// <summary>
    /// At is in unscaled seconds and TimeScale is the game speed in the frame of the blow, so later
    /// checks can tell the knock-out's slow motion from normal speed.
    /// </summary>
    private sealed record Blow(double At, bool OnPlayer, bool KnockOut, float TimeScale);

    [Fact]
    public void Every_landed_blow_holds_both_boxers_a_moment_shakes_the_view_flashes_the_struck_boxer_and_pops_a_minus_one_from_him()
    {
        using var play = new FightScenePlay(1, level: 1, seed: 7);
        var look = new ShowLook(play);
        var view = play.Find<ExchangeView>("Exchange Camera");
        AnimationPlayer playerAnim = play.Match.playerAnim, enemyAnim = play.Match.EnemyAnim;
        var playerSkin = play.Match.player.GetBehaviour<changeMaterial>()!.MainMaterial;
        var enemySkin = play.Match.enemy.GetBehaviour<changeMaterial>()!.MainMaterial;
        var pops = play.Runtime.Objects.Where(o => o.Name == "Blow Pop-up").Select(o => o.GetBehaviour<UiRect>()!).ToList();
        var popGroups = pops.Select(p => p.SceneObject.GetBehaviour<UiGroup>()!).ToList();
        Assert.NotEmpty(pops);

        var blows = new List<Blow>();
        var holds = new List<double>();
        // Runs parallel to blows: entry i belongs to blow i, so both lists must be added to
        // together.
        var peaks = new List<float>(); // the strongest shake in the moment after each blow
        // -1 marks that no earlier frame exists yet, which keeps the first frame from counting as
        // a blow.
        int lastPlayer = -1, lastEnemy = -1;
        double holdStart = -1;
        play.AfterFrame = () =>
        {
            var m = play.Match;
            // Real time is needed here, because game time slows at the knock-out and would make
            // that hold look shorter.
            double now = play.Time.UnscaledTimeAsDouble;
            bool held = playerAnim.HoldPose && enemyAnim.HoldPose;
            // A hold ends in the first frame where either boxer moves again, so its length is
            // measured in whole frames.
            if (holdStart >= 0 && !held)
            {
                holds.Add(now - holdStart);
                holdStart = -1;
            }
            if (blows.Count > 0 && now - blows[^1].At < 0.3) peaks[^1] = MathF.Max(peaks[^1], view.ShakeOffset.Length());
            // The single | binds tighter than &&, so this reads: a score fell, and the fight is in
            // an exchange or already over. The second part keeps the knock-out blow in; power lost
            // to a red block outside an exchange is left out.
            if (lastPlayer >= 0 && (m.playerScore < lastPlayer || m.enemyScore < lastEnemy) && ShowLook.InExchange(play) | m.EndGame)
            {
                bool onPlayer = m.playerScore < lastPlayer;
                peaks.Add(view.ShakeOffset.Length());
                blows.Add(new Blow(now, onPlayer, m.EndGame, play.Time.TimeScale));
                Assert.True(held, "both boxers hold still at the blow");
                holdStart = now;
                // The struck boxer flashes; the other does not.
                var (struck, other) = onPlayer ? (playerSkin, enemySkin) : (enemySkin, playerSkin);
                Assert.True(struck.EmissionColor.X > 0.5f, $"flash {struck.EmissionColor}");
                Assert.True(other.EmissionColor.X < 0.5f);
                // A "-1" shows over the struck boxer's head (or the count it goes into, after a blow just before).
                var head = ShowLook.Head(onPlayer ? m.player : m.enemy).Position;
                Vector3 above = look.Camera.WorldToScreenPoint(head);
                // Looks for a drawn text of a minus sign followed by a digit, so "-1" and "-2"
                // both match. Screen y grows downwards: a bottom edge smaller than the head's y
                // lies above the head.
                var drawn = UiLayoutCheck.VisibleElements(play.Runtime.Ui)
                    .Where(e => e.Text is { Length: >= 2 } t && t[0] == '-' && char.IsAsciiDigit(t[1])).Select(e => e.Rect).ToList();
                // The layout may slide it aside to keep it clear of the badges, not far.
                Assert.Contains(drawn, r => MathF.Abs(r.Center.X - above.X) < 0.3f * look.Width && r.Bottom < above.Y);
            }
            // Updated last, so the comparison above always sees the previous frame's scores.
            lastPlayer = m.playerScore;
            lastEnemy = m.enemyScore;
        };
        play.StartPlay();
        play.PlayerKnocksOutOpponent();
        // Game time runs no faster than real time here, so this gives the last hold, shake and
        // flash at least half a real second to finish.
        play.StepGameSeconds(0.5);

        Assert.True(blows.Count >= 4, $"{blows.Count} blows");
        // Each hold lasts about 60 to 90 ms of real time.
        Assert.All(holds, h => Assert.InRange(h, 0.055, 0.095));
        // One blow may lack a measured hold: a length is added only when a later frame sees the
        // hold end, and a blow during a hold restarts the measurement.
        Assert.True(holds.Count >= blows.Count - 1);
        // The hold never touches the game's time: full speed for ordinary blows, the knock-out's slow motion for the last.
        Assert.All(blows.Where(b => !b.KnockOut), b => Assert.Equal(1f, b.TimeScale));
        var knockOut = Assert.Single(blows, b => b.KnockOut);
        Assert.Equal(0.2f, knockOut.TimeScale);
        // The view shakes at every blow, hardest at the knock-out.
        Assert.All(peaks, p => Assert.True(p > 0.005f, $"shake {p}"));
        // At least four blows with a single knock-out among them leave three or more ordinary
        // ones, so Max has values to work on.
        float ordinary = peaks.Where((_, i) => !blows[i].KnockOut).Max();
        float hardest = peaks[blows.IndexOf(knockOut)];
        Assert.True(hardest > 2f * ordinary, $"knock-out shake {hardest} against {string.Join(", ", peaks)}");
        // The flash has faded.
        Assert.True(playerSkin.EmissionColor.X < 0.05f && enemySkin.EmissionColor.X < 0.05f);
    }

    [Fact]
    public void With_reduced_motion_asked_for_blows_neither_hold_nor_shake_nor_flash_but_the_minus_one_still_shows()
    {
        var settings = SettingsFile.InMemory();
        // Set before the scene is built, since the settings are handed over in its constructor.
        settings.SetBool(SettingKeys.ReducedMotion, true);
        using var play = new FightScenePlay(1, level: 1, seed: 7, settings: settings);
        var view = play.Find<ExchangeView>("Exchange Camera");
        var skins = new[] { play.Match.player, play.Match.enemy }.Select(f => f.GetBehaviour<changeMaterial>()!.MainMaterial).ToList();
        var popGroups = play.Runtime.Objects.Where(o => o.Name == "Blow Pop-up").Select(o => o.GetBehaviour<UiGroup>()!).ToList();
        int blows = 0, pops = 0, last = -1;
        play.AfterFrame = () =>
        {
            // Checked in every frame, not just at blows, and against exact zeros: the effects must
            // be absent, not merely weaker.
            Assert.False(play.Match.playerAnim.HoldPose || play.Match.EnemyAnim.HoldPose, "no hold");
            Assert.Equal(Vector3.Zero, view.ShakeOffset);
            Assert.All(skins, s => Assert.Equal(0f, s.EmissionColor.X));
            int total = play.Match.playerScore + play.Match.enemyScore;
            if (last >= 0 && total < last && ShowLook.InExchange(play))
            {
                blows++;
                // The pop-up must be nearly opaque in the very frame of the blow; one that fades
                // in later would leave pops behind blows.
                if (popGroups.Any(g => g.Alpha > 0.9f)) pops++;
            }
            last = total;
        };
        play.StartPlay();
        play.PlayerKnocksOutOpponent(until: () => blows >= 3);
        Assert.True(blows >= 3);
        Assert.Equal(blows, pops);
    }
}
