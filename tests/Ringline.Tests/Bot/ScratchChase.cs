/*
 * Plays a bot run with level 1 until one round is tallied and the next has started, then writes
 * positions, scores and enemy state for at most 60 steps or until another round is tallied; it
 * asserts nothing.
 */
using Ringline.Game;
using Xunit.Abstractions;

namespace Ringline.Tests.Bot;

public class ScratchChase(ITestOutputHelper output)
{
    [Fact]
    public void Chase()
    {
        using var run = new BotRun(1, 1, level: 1);
        run.RunUntil(() => run.Tally.RoundsPlayed == 1, 600);
        run.RunUntil(() => gameManager.Instance!.startGame && run.Tally.RoundsPlayed == 1, 60);
        for (int i = 0; i < 60 && run.Tally.RoundsPlayed == 1; i++)
        {
            // The condition never holds, so the call ends only on its limit of 2, which spaces the
            // samples.
            run.RunUntil(() => false, 2);
            var m = gameManager.Instance!;
            var e = m.enemy.GetBehaviour<enemyManager>()!;
            var ps = m.player.GetBehaviour<playerState>()!;
            var blk = newPowerSpawner.Instance!.currentPower;
            output.WriteLine($"t={run.Runtime.Time.UnscaledTime:F0} P{m.player.Transform.Position:F1} E{m.enemy.Transform.Position:F1} {m.playerScore}-{m.enemyScore} mode={e.enemyMode} es={e.enemyStates} ps={ps.PlayerState} fd={m.fightDown} blk={(blk != null && blk.ActiveInHierarchy ? blk.Transform.Position.ToString("F1") : "-")} inRange={e.blockInRange} run={e.runAwayFromPlayer}");
        }
    }
}
