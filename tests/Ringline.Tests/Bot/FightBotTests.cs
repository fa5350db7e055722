using System.Text.Json;
using Ringline.Bot;
using Ringline.Game;

namespace Ringline.Tests.Bot;

/// <summary>The bot playing whole levels headless through scripted touches, and the run's fight report.</summary>
[Collection(InProcessGame.Name)]
public class FightBotTests
{
    public static TheoryData<int, int> LevelsAndSeeds => new() { { 1, 1 }, { 1, 2 }, { 3, 4 }, { 5, 3 } };

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void The_bot_plays_a_level_to_its_end_with_no_exception(int level, int seed)
    {
        using var run = new BotRun(level, seed, level: level);
        Assert.True(run.RunUntil(() => run.Tally.LevelsWon + run.Tally.LevelsLost == 1, 900), $"undecided after {run.Tally.RoundsPlayed} rounds");
        Assert.Equal(0, run.Runtime.ExceptionCount);
        Assert.Equal(0, run.Runtime.Log.ErrorCount);
        int playerWins = run.Tally.Winners.Count(w => w == FightTally.PlayerWon);
        int opponentWins = run.Tally.Winners.Count(w => w == FightTally.OpponentWon);
        Assert.InRange(run.Tally.RoundsPlayed, 2, 3);
        Assert.Equal(run.Tally.LevelsWon == 1, opponentWins < 2);
        Assert.True(playerWins == 2 || opponentWins == 2 || run.Tally.RoundsPlayed == 3);
        // A won level is stored as done; a lost one is played again.
        Assert.Equal(run.Tally.LevelsWon == 1 ? level + 1 : level, run.Store.GetInt("_onLevel", 1));
        Assert.True(run.Bot.Strokes > 0 && run.Bot.Presses >= 2 * run.Tally.RoundsPlayed - 1);

        // The bot then presses through the panel and leaves for the practice scene.
        Assert.True(run.RunUntil(() => run.Runtime.CurrentSceneIndex == 0, 10));
    }

    [Fact]
    public void The_bot_s_rounds_last_fifteen_to_ninety_seconds_at_the_median()
    {
        var seconds = new List<double>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var run = new BotRun(2, seed, level: 2);
            Assert.True(run.RunUntil(() => run.Tally.LevelsWon + run.Tally.LevelsLost == 1, 900), $"seed {seed}: level 2 undecided after {run.Tally.RoundsPlayed} rounds");
            Assert.InRange(run.Tally.RoundsPlayed, 2, 3);
            seconds.AddRange(run.Tally.RoundSeconds);
        }
        seconds.Sort();
        double median = seconds[seconds.Count / 2];
        Assert.InRange(median, 15, 90);
        Assert.All(seconds, s => Assert.InRange(s, 5, 300));
    }
}

/// <summary>The fight report of a headless autoplay run of the built program (a child process: runs beside the others).</summary>
public class FightBotBenchTests
{
    [Fact]
    public void A_headless_autoplay_bench_reports_the_rounds_their_winners_and_the_levels()
    {
        using var data = new TempFolder();
        // A fresh store holds no ink. The fight says so before its countdown, and the bot takes the way to the
        // practice instead of losing round after round on the first line; it comes back with ink and wins level 1.
        var result = ProgramProcess.Run(["--headless", "--scene", "1", "--autoplay", "--quit-after", "90", "--bench", "--seed", "3", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        using var doc = JsonDocument.Parse(result.Output.Trim());
        var root = doc.RootElement;
        Assert.True(root.GetProperty("autoplay").GetBoolean());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(2, root.GetProperty("rounds_played").GetInt32());
        Assert.Equal(new[] { "player", "player" }, root.GetProperty("round_winners").EnumerateArray().Select(e => e.GetString() ?? "").ToArray());
        Assert.Equal(2, root.GetProperty("round_seconds").GetArrayLength());
        Assert.All(root.GetProperty("round_seconds").EnumerateArray(), s => Assert.True(s.GetDouble() > 5, $"a round of {s.GetDouble()} s"));
        Assert.Equal(1, root.GetProperty("levels_won").GetInt32());
        Assert.Equal(0, root.GetProperty("levels_lost").GetInt32());

        // The level's line: level 1, won in two rounds, its reward paid into the stored money, ink left over.
        var level = Assert.Single(root.GetProperty("levels").EnumerateArray().ToArray());
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.True(level.GetProperty("won").GetBoolean());
        Assert.Equal(2, level.GetProperty("rounds").GetInt32());
        int reward = level.GetProperty("reward").GetInt32();
        Assert.True(reward >= LevelReward.Coins(1, 1), $"a reward of {reward}");
        Assert.Equal(0, reward % LevelReward.Coins(1, 1));
        Assert.True(level.GetProperty("money").GetInt32() >= reward);
        Assert.True(level.GetProperty("ink").GetDouble() > 0);

        // The second round reloaded the fight; what that reload cost is reported, and so are the collections.
        Assert.True(root.GetProperty("reloads").GetInt32() >= 1);
        Assert.True(root.GetProperty("scene_loads").GetInt32() > root.GetProperty("reloads").GetInt32());
        Assert.True(root.GetProperty("reload_max_ms").GetDouble() > 0);
        Assert.True(root.GetProperty("reload_max_alloc_bytes").GetInt64() > 0);
        int gen0 = root.GetProperty("gc_gen0").GetInt32(), gen1 = root.GetProperty("gc_gen1").GetInt32(), gen2 = root.GetProperty("gc_gen2").GetInt32();
        Assert.True(gen0 >= gen1 && gen1 >= gen2 && gen2 >= 0, $"gen0 {gen0} gen1 {gen1} gen2 {gen2}");
        Assert.Equal(OperatingSystem.IsLinux(), root.GetProperty("malloc_tuned").GetBoolean());
        Assert.False(root.TryGetProperty("draw_calls_per_frame", out _), "a run without a window draws nothing");
    }
}
