using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Game.Tests.Fixtures;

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
}
