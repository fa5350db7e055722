/*
 * Plays levels 1 to 5 with seeds 1 to 4, a fresh run for each pair, and writes one summary line
 * per run without asserting anything.
 */
using Ringline.Game;
using Xunit.Abstractions;

namespace Ringline.Tests.Bot;

public class ScratchLevels(ITestOutputHelper output)
{
    [Fact]
    public void Levels()
    {
        for (int level = 1; level <= 5; level++)
        for (int seed = 1; seed <= 4; seed++)
        {
            using var run = new BotRun(level, seed, level: level);
            // Either outcome lifts the sum above 0, so a lost level ends the run too.
            run.RunUntil(() => run.Tally.LevelsWon + run.Tally.LevelsLost > 0, 600);
            var ink = run.Store.GetFloat("_totalInkPresent", -1);
            output.WriteLine($"L{level} s{seed}: {string.Join(",", run.Tally.Winners)} secs {string.Join(",", run.Tally.RoundSeconds)} won {run.Tally.LevelsWon} lost {run.Tally.LevelsLost} exc {run.Runtime.ExceptionCount} ink {ink:F1} strokes {run.Bot.Strokes} t={run.Runtime.Time.UnscaledTime:F0}");
        }
    }
}
