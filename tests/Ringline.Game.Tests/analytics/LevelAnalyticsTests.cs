using Ringline.Game.Content.Practice;
using static Ringline.Game.Tests.Analytics.TouchPlayedLevel;

namespace Ringline.Game.Tests.Analytics;

/// <summary>
/// What the two analytics clients receive from levels played through the game's own fight scenes with a
/// scripted finger: a start at every round's first frame, and at the level's end a completion (won) or
/// another start (lost), never a failure.
/// </summary>
public class LevelAnalyticsTests
{
    // A player with next to no ink loses a round on the first stretch of line drawn: a loss that always comes.
    private const float OneStretchOfInk = inkManager.InkPerVertex;

    // Enough ink for rounds played to win; a round lost on purpose then takes some drawing to run dry.
    private const float InkForAWin = 100f;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 2)] // from level 6 on the practice scene sends the player to one of the five fight scenes
    public void Every_round_sends_the_stored_level_start_on_its_first_frame_game_analytics_first(int level, int scene)
    {
        using var run = new TouchPlayedLevel(level, OneStretchOfInk, seed: 1);
        run.Runtime.LoadSceneNow(scene);
        Assert.Empty(run.Events()); // built, creation callbacks run, no frame yet

        run.Step();
        Assert.Equal(StartEvents(level), run.Events()); // one outbox, in the order sent: game analytics first

        run.StartRound();
        Assert.True(run.LoseRound());
        Assert.True(run.StepUntil(() => run.CanPress("Next Round Button"), 30), "no next-round panel after the first round");
        Assert.Equal(StartEvents(level), run.Events()); // nothing during the round or at its end

        run.Tap("Next Round Button"); // the fight scene is loaded afresh at the end of the frame of the tap
        Assert.Equal(StartEvents(level), run.Events());
        run.Step();
        Assert.Equal(Events(StartEvents(level), StartEvents(level)), run.Events());
    }

    // A damaged store's level below 1 plays, and is shown, as level 1: the reports name level 1 too.
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_stored_level_below_1_is_reported_as_the_level_1_that_is_played(int stored)
    {
        using var run = new TouchPlayedLevel(stored, OneStretchOfInk, seed: 1);
        run.EnterFight(1);
        Assert.Equal(StartEvents(1), run.Events());
        Assert.Equal("LEVEL 1", canvasManager.Instance!.levelNoText.Text);

        run.StartRound();
        Assert.True(run.LoseRound());
        Assert.True(run.NextRound());
        run.StartRound();
        Assert.True(run.LoseRound());
        Assert.True(run.StepUntil(() => run.LevelDecided, 30), "no result panel after the second lost round");
        Assert.Equal(Repeat(StartEvents(1), 3), run.Events());
    }

    [Fact]
    public void A_won_level_reports_its_completion_with_the_level_just_played_and_the_next_fight_starts_with_the_next_level()
    {
        using var run = PlayUntil(3, InkForAWin, "the scripted player wins level 3", r =>
        {
            r.EnterFight(3);
            do
            {
                r.StartRound();
                r.PlayRoundToWin();
                if (!r.Match.EndGame) return false;
            }
            while (r.NextRound());
            return r.Rounds.rounds.Count(x => x.player) == 2;
        });
        int rounds = run.Rounds.rounds.Count(r => r.Round);
        Assert.Equal(Events(Repeat(StartEvents(3), rounds), CompleteEvents(3)), run.Events());
        Assert.Equal(4, run.StoredLevel);

        var gameAnalytics = GameAnalyticsController.Instance;
        var attribution = AppsFlyerController.Instance;
        run.Tap("Win Button");
        run.Tap("Reward Next Button");
        run.Step();
        PracticeSendsToTheNextFight(run);

        var events = run.Events();
        Assert.Equal(StartEvents(4), events[^2..]);
        Assert.Equal(rounds * 2 + 4, events.Count);
        Assert.Same(gameAnalytics, GameAnalyticsController.Instance);
        Assert.Same(attribution, AppsFlyerController.Instance);
    }

    [Fact]
    public void A_lost_level_sends_a_start_event_with_the_same_level_at_the_loss_and_no_fail_event()
    {
        using var run = new TouchPlayedLevel(3, OneStretchOfInk, seed: 1);
        run.EnterFight(3);
        run.StartRound();
        Assert.True(run.LoseRound());
        Assert.True(run.NextRound());
        run.StartRound();
        Assert.True(run.LoseRound());
        Assert.True(run.StepUntil(() => run.LevelDecided, 30), "no result panel after the second lost round");

        Assert.True(canvasManager.Instance!.LossPanel.ActiveSelf);
        Assert.Equal(Repeat(StartEvents(3), 3), run.Events());
        Assert.Equal(3, run.StoredLevel);

        run.Tap("Loss Button");
        run.Step();
        PracticeSendsToTheNextFight(run);
        Assert.Equal(Repeat(StartEvents(3), 4), run.Events()); // the same level, started again
    }

    [Fact]
    public void A_level_decided_in_three_rounds_sends_three_start_events_before_its_result()
    {
        // Won, then lost twice: the ink bought for the win runs dry in the rounds given away.
        using var run = PlayUntil(2, InkForAWin, "the scripted player wins the first round of level 2 and loses the next two", r =>
        {
            r.EnterFight(2);
            r.StartRound();
            if (!r.PlayRoundToWin()) return false;
            for (int round = 2; round <= 3; round++)
            {
                if (!r.NextRound()) return false;
                r.StartRound();
                if (!r.LoseRound()) return false;
            }
            return r.StepUntil(() => r.LevelDecided, 30);
        });

        Assert.Equal(3, run.Rounds.rounds.Count(r => r.Round));
        var events = run.Events();
        Assert.Equal(Repeat(StartEvents(2), 3), events[..6]);
        Assert.Equal(StartEvents(2), events[6..]); // the level was lost: its result is another start
    }

    // The out-of-ink loss hands the round over twice, 2 s apart; the round still has one result: one lost panel
    // and one report of the loss, however long the player stays on the panel.
    [Fact]
    public void A_level_lost_by_running_out_of_ink_shows_one_panel_and_reports_the_loss_once()
    {
        using var run = new TouchPlayedLevel(2, OneStretchOfInk, seed: 1);
        run.EnterFight(2);
        run.StartRound();
        Assert.True(run.LoseRound());
        Assert.True(run.NextRound());
        run.StartRound();
        Assert.True(run.LoseRound());
        Assert.True(run.StepUntil(() => run.LevelDecided, 30), "no result panel after the second lost round");
        // The drag that ran the ink dry went on drawing, each further vertex a loss of its own; the round still
        // has one result while the loss panel stands.
        run.StepUntil(() => false, 8);
        Assert.True(canvasManager.Instance!.LossPanel.ActiveSelf);

        Assert.Equal(Repeat(StartEvents(2), 3), run.Events());
    }

    // ----- helpers -----

    /// <summary>
    /// The course of a fight is not the same from run to run, so a level that needs won rounds is played afresh,
    /// with another seed, until the scripted player has won them. The events are checked against what happened.
    /// </summary>
    private static TouchPlayedLevel PlayUntil(int level, float ink, string goal, Func<TouchPlayedLevel, bool> play)
    {
        const int attempts = 10;
        for (int seed = 1; seed <= attempts; seed++)
        {
            var run = new TouchPlayedLevel(level, ink, seed);
            bool reached;
            try
            {
                reached = play(run);
            }
            catch
            {
                run.Dispose();
                throw;
            }
            if (reached) return run;
            run.Dispose();
        }
        throw new Xunit.Sdk.XunitException($"in {attempts} tries it never happened that {goal}; the fight has changed");
    }

    /// <summary>In the practice scene, the fight control: a fresh round tally, then the fight of the stored level, up to its first frame.</summary>
    private static void PracticeSendsToTheNextFight(TouchPlayedLevel run)
    {
        Assert.Equal(PracticeScene.BuildIndex, run.Runtime.CurrentSceneIndex);
        run.Tap(PracticeHud.FightButtonName);
        run.Step();
        Assert.Equal(run.StoredLevel, run.Runtime.CurrentSceneIndex);
        Assert.DoesNotContain(run.Rounds.rounds, r => r.Round && (r.player || r.Enemy));
    }

    private static string[] Repeat(string[] events, int times) => Events(Enumerable.Repeat(events, times).ToArray());

    private static string[] Events(params string[][] parts) => parts.SelectMany(p => p).ToArray();
}
