/*
 * Plays a round to a knock-out and inspects the blow pop-ups after each stepped frame: no two may
 * touch or read as one, and a fresh blow must show the count of quick blows on that boxer. The
 * hook tells who was struck by comparing the scores with those of the frame before, held in
 * captured locals. The closing checks make sure the round really contained quick blows.
 */
using System.Globalization;
using Ringline.Engine.Ui;

namespace Ringline.Game.Tests.ui;

/// <summary>The pop-ups of landed blows, as the player sees them through an exchange.</summary>
public class BlowPopupTests
{
    private static bool IsBlowText(string? text) => text is { Length: >= 2 } && text[0] == '-' && char.IsAsciiDigit(text[1]);

    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 720, 1280)]
    [InlineData(false, 1280, 720)]
    public void Quick_blows_on_a_boxer_count_up_in_one_pop_up_and_no_two_pop_ups_ever_touch(bool playerWins, int width, int height)
    {
        using var play = new FightScenePlay(1, level: 1, seed: 7, width: width, height: height);
        // NaN makes the first comparison with 0.6 false, so the first blow on each boxer starts a
        // run at 1.
        double lastOnPlayer = double.NaN, lastOnEnemy = double.NaN;
        int runOnPlayer = 0, runOnEnemy = 0, quickPairs = 0, lastPlayer = -1, lastEnemy = -1;
        var seen = new HashSet<string>();
        play.AfterFrame = () =>
        {
            var m = play.Match;
            // Unscaled time, so slow motion does not stretch the window for quick blows.
            double now = play.Time.UnscaledTimeAsDouble;
            var pops = UiLayoutCheck.VisibleElements(play.Runtime.Ui).Where(e => IsBlowText(e.Text)).ToList();
            foreach (var p in pops) seen.Add(p.Text!);
            // Two pop-ups never touch: neither their texts nor their rectangles, with a clear gap between.
            for (int i = 0; i < pops.Count; i++)
                for (int j = i + 1; j < pops.Count; j++)
                {
                    var a = pops[i].Owner.ScreenRect;
                    var b = pops[j].Owner.ScreenRect;
                    // Each gap is the signed distance along one axis, negative where the spans
                    // overlap. Rectangles overlap only if both are negative, so the larger one
                    // decides: spans 0 to 10 and 12 to 20 give 2, which is clear.
                    float gapX = MathF.Max(b.X - a.Right, a.X - b.Right), gapY = MathF.Max(b.Y - a.Bottom, a.Y - b.Bottom);
                    Assert.True(MathF.Max(gapX, gapY) >= 0f, $"'{pops[i].Text}' {a} and '{pops[j].Text}' {b} overlap");
                    var ta = pops[i].Rect;
                    var tb = pops[j].Rect;
                    float textGap = MathF.Max(MathF.Max(tb.X - ta.Right, ta.X - tb.Right), MathF.Max(tb.Y - ta.Bottom, ta.Y - tb.Bottom));
                    // Texts need more than not touching: at a height of 40 they must be 20 pixels
                    // apart.
                    Assert.True(textGap >= 0.5f * ta.Height, $"'{pops[i].Text}' {ta} and '{pops[j].Text}' {tb} read as one ({textGap:F0} px apart)");
                }
            // Skips the first frame, which has no earlier scores to compare with.
            if (lastPlayer >= 0)
            {
                foreach (bool onPlayer in new[] { true, false })
                {
                    bool struck = onPlayer ? m.playerScore < lastPlayer : m.enemyScore < lastEnemy;
                    // A drop counts during an exchange or once the match has ended, so the
                    // knock-out blow is included; other score changes are passed over.
                    if (!struck || !ShowLook.InExchange(play) && !m.EndGame) continue;
                    ref double last = ref onPlayer ? ref lastOnPlayer : ref lastOnEnemy;
                    ref int run = ref onPlayer ? ref runOnPlayer : ref runOnEnemy;
                    // Measured from the previous blow, not from the start of the run: blows at 0,
                    // 0.4, 0.9 and 1.7 seconds count 1, 2, 3 and 1.
                    bool quick = now - last < 0.6;
                    run = quick ? run + 1 : 1;
                    if (quick) quickPairs++;
                    last = now;
                    // What the player sees over the struck boxer: the blows of this run, counted.
                    string count = "-" + run.ToString(CultureInfo.InvariantCulture);
                    Assert.True(pops.Any(p => p.Text == count), $"after {run} quick blows on {(onPlayer ? "the player" : "the opponent")}: {string.Join(", ", pops.Select(p => p.Text))}");
                }
            }
            lastPlayer = m.playerScore;
            lastEnemy = m.enemyScore;
        };
        play.StartPlay();
        play.PlayRoundOutTo(playerWins);
        play.StepGameSeconds(1.0);
        Assert.Contains("-2", seen);
        Assert.True(quickPairs >= 1, "no two blows landed on one boxer in quick succession");
    }
}
