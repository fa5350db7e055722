using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Game.Tests.Fixtures;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.match;

public class EffectPoolTests
{
    [Fact]
    public void A_blow_shows_its_spark_for_3_s_and_the_next_blow_shows_the_same_spark_again()
    {
        using var f = new FightFixture();
        f.StartPlay();
        f.Game.callBlood(new Vector3(0f, 1.5f, 0f));
        var spark = f.Runtime.Find("Blow Effect")!;
        Assert.True(spark.ActiveInHierarchy);
        f.StepGameSeconds(2.9f);
        Assert.True(spark.ActiveInHierarchy);
        f.StepGameSeconds(0.2f);
        Assert.False(spark.ActiveInHierarchy);

        // The next blow, elsewhere: the same copy comes back there instead of a new one.
        var at = new Vector3(1f, 1.2f, 0.5f);
        f.Game.callBlood(at);
        Assert.True(spark.ActiveInHierarchy);
        Assert.Equal(at, spark.Transform.Position);
        Assert.Equal(1, f.Count("Blow Effect"));

        // Two blows in quick succession need two sparks at once.
        f.Game.callBlood(-at);
        Assert.Equal(2, f.Count("Blow Effect"));
    }

    [Fact]
    public void The_next_round_shows_the_effects_of_the_round_before_again_so_its_blows_allocate_nothing()
    {
        using var play = new FightScenePlay(1, level: 2, seed: 3);
        play.StartPlay();
        play.PlayerKnocksOutOpponent();
        Assert.True(play.StepUntil(() => play.Hud.RoundPanel.ActiveSelf, 20));
        int sparks = SparkCount(play, shownOnly: false);
        Assert.True(sparks > 0);
        play.StepGameSeconds(0.5);
        play.Tap(play.Button("Next Round Button"));
        play.Step();
        Assert.Equal(2, RoundManager.instance!.Round);
        // The sparks came along into the new round, none of them showing.
        Assert.Equal(sparks, SparkCount(play, shownOnly: false));
        Assert.Equal(0, SparkCount(play, shownOnly: true));

        // The new round's first blows are measured half a second at a time; a window in which a block was taken
        // (the next one is built) does not count. Before the effects outlived the round, each of the first blows
        // built its spark and loss burst anew.
        play.StartPlay();
        Assert.True(play.ChaseOpponentUntil(() => ShowLook.InExchange(play), 60), "no exchange in round 2");
        var counted = new List<long>();
        for (int w = 0; w < 20 && counted.Count < 3 && !play.Match.EndGame; w++)
        {
            int power = play.Match.playerScore + play.Match.enemyScore;
            var block = newPowerSpawner.Instance!.currentPower;
            long start = GC.GetAllocatedBytesForCurrentThread();
            play.Step(30);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            bool blow = play.Match.playerScore + play.Match.enemyScore < power;
            if (blow && ReferenceEquals(block, newPowerSpawner.Instance!.currentPower)) counted.Add(bytes);
        }
        Assert.True(counted.Count >= 2, $"{counted.Count} windows with a blow");
        Assert.Equal(0, counted.Min());
        Assert.All(counted, bytes => Assert.True(bytes < 1024, $"a window with a blow allocated {bytes} bytes"));
    }

    private static int SparkCount(FightScenePlay play, bool shownOnly)
    {
        int n = 0;
        foreach (var o in play.Runtime.Objects)
            if (!o.IsDestroyed && o.Name == "BlowSpark" && (!shownOnly || o.ActiveInHierarchy)) n++;
        return n;
    }
}
