/*
 * Plays a bot run up to the end of a game, then samples both heads, the time scale and the camera
 * twelve times and closes with the log's tail, all for reading by eye, without assertions.
 */
using Ringline.Game;
using Xunit.Abstractions;

namespace Ringline.Tests.Bot;

public class ScratchKo(ITestOutputHelper output)
{
    [Fact]
    public void Look()
    {
        using var run = new BotRun(1, 3);
        run.RunUntil(() => gameManager.Instance!.EndGame, 120);
        var m = gameManager.Instance!;
        output.WriteLine($"t={run.Runtime.Time.UnscaledTime} p={m.playerScore} e={m.enemyScore}");
        for (int i = 0; i < 12; i++)
        {
            run.RunUntil(() => false, 0.5);
            var head = m.enemy.Transform.FindDeep("Head");
            var phead = m.player.Transform.FindDeep("Head");
            var cam = run.Runtime.Rendering.MainCamera!.Transform;
            output.WriteLine($"t={run.Runtime.Time.UnscaledTime:F1} ts={run.Runtime.Time.TimeScale:F2} enemyHead={head?.Position} playerHead={phead?.Position} live={run.Runtime.Cameras.Live?.Name} cam={cam.Position} fwd={cam.Forward}");
        }
        // The filter comes before TakeLast, so the frequent walk lines do not use up the 30
        // places.
        output.WriteLine(string.Join("\n", run.Runtime.Log.Lines.Where(l => !l.Contains("Checking") && !l.Contains("Settt")).TakeLast(30)));
    }
}
