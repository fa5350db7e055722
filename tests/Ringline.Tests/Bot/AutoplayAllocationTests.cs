using Ringline.Game;

namespace Ringline.Tests.Bot;

/// <summary>
/// The frames of an autoplayed round allocate next to nothing: walking, exchanges and their blows' effects, the
/// pickups' effects, the crowd and the HUD. The round measured is the second: its effects were first shown in the
/// first round and are kept across the reload, so none is built again. Left out: the scene's first second (its
/// set-up) and frames in which a block is taken (the next block is built then).
/// </summary>
[Collection(InProcessGame.Name)]
public class AutoplayAllocationTests
{
    [Fact]
    public void The_frames_of_an_autoplayed_second_round_allocate_next_to_nothing()
    {
        using var run = new BotRun(scene: 1, seed: 4);
        int loads = run.Runtime.SceneLoads;
        Assert.True(run.RunUntil(() => run.Tally.RoundsPlayed >= 1 && run.Runtime.SceneLoads != loads, 120), "the second round was not loaded");
        Assert.Equal(1, run.Runtime.CurrentSceneIndex);
        loads = run.Runtime.SceneLoads;
        double sceneStart = run.Runtime.Time.UnscaledTimeAsDouble;

        var allocating = new List<string>();
        var blowsAllocating = new List<string>();
        int measured = 0, blows = 0;
        while (run.Runtime.Time.UnscaledTimeAsDouble < sceneStart + 120 && run.Runtime.SceneLoads == loads && !gameManager.Instance!.EndGame)
        {
            var block = newPowerSpawner.Instance?.currentPower;
            int power = gameManager.Instance.playerScore + gameManager.Instance.enemyScore;
            run.Bot.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Runtime.Tick(BotRun.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            run.Tally.AfterFrame(run.Runtime);
            if (run.Runtime.SceneLoads != loads || gameManager.Instance == null) break;
            bool blow = gameManager.Instance.playerScore + gameManager.Instance.enemyScore < power;
            if (blow) blows++;
            bool blockTaken = !ReferenceEquals(block, newPowerSpawner.Instance?.currentPower);
            if (run.Runtime.Time.UnscaledTimeAsDouble - sceneStart <= 1.0 || blockTaken) continue;
            measured++;
            if (bytes == 0) continue;
            string line = $"{bytes} bytes at {run.Runtime.Time.UnscaledTimeAsDouble - sceneStart:F2} s";
            allocating.Add(line);
            if (blow && !gameManager.Instance.EndGame) blowsAllocating.Add(line); // the knock-out itself starts the fall
        }
        Assert.True(measured > 600 && blows >= 3, $"{measured} frames measured, {blows} with blows");
        // What is left: the physics library makes a small object for a new pair of bodies in contact, and the
        // round's first exchange binds the opponent's fighting clips to his new figure (about 3 kB). An effect, a
        // pop-up or a block built in a frame would take well over 4 kB; a text or a log line built every frame
        // would fill most of them.
        Assert.True(allocating.Count * 20 <= measured, $"{allocating.Count} of {measured} frames allocated:\n" + string.Join("\n", allocating));
        Assert.All(allocating, line => Assert.True(int.Parse(line.Split(' ')[0]) < 4096, line));
        // A blow's spark, loss burst and sound come from what the first round left.
        Assert.True(blowsAllocating.Count == 0, "frames with a blow that allocated:\n" + string.Join("\n", blowsAllocating));
    }
}
