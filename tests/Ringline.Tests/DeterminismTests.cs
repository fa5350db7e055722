using System.Text.Json;

namespace Ringline.Tests;

/// <summary>A seeded run with the same scripted input repeats exactly, whichever process plays it.</summary>
public class DeterminismTests
{
    private sealed record Run(string Hash, int Seconds, string Winners, string RoundSeconds);

    [Fact]
    public async Task Two_processes_autoplaying_600_s_with_seed_7_end_on_the_same_determinism_hash_and_another_seed_does_not()
    {
        // Side by side, and one of the two with the compiler tiers off, so that neither thread timing nor how
        // the code was compiled may leak into the game.
        var runs = await Task.WhenAll(
            Task.Run(() => Play(7, tieredCompilation: true)),
            Task.Run(() => Play(7, tieredCompilation: false)),
            Task.Run(() => Play(1, tieredCompilation: true)));

        Assert.Equal(600, runs[0].Seconds);
        Assert.True(runs[0].Winners.Length > 0, "no round was played");
        Assert.Equal(runs[0], runs[1]);
        // The hash sees what the game came to: a game with other random numbers strays from it.
        Assert.NotEqual(runs[0].Hash, runs[2].Hash);
    }

    private static Run Play(int seed, bool tieredCompilation)
    {
        using var data = new TempFolder();
        var result = ProgramProcess.Run(
            ["--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quit-after", "600", "--bench", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["DOTNET_TieredCompilation"] = tieredCompilation ? null : "0" });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        using var doc = JsonDocument.Parse(result.Output.Trim());
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        return new Run(
            root.GetProperty("determinism_hash").GetString()!,
            root.GetProperty("determinism_seconds").GetInt32(),
            root.GetProperty("round_winners").ToString(),
            root.GetProperty("round_seconds").ToString());
    }
}
