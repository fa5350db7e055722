using System.Numerics;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.player;

public class InkManagerTests
{
    // One vertex's spend from a stored amount: what is stored, kept, shown and whether the round is lost.
    [Theory]
    [InlineData(10f, 10f, 9.7f, 9.7f, false, false)]
    [InlineData(0.6f, 3f, 0.3f, 0.3f, false, false)]       // exactly a tenth left: no blink
    [InlineData(0.59f, 3f, 0.29f, 0.29f, true, false)]     // just below: blink
    [InlineData(0.3f, 10f, 0f, 0f, true, true)]            // exactly empty loses
    [InlineData(0.2f, 10f, -0.1f, 0f, true, true)]         // crossing zero stores the negative amount
    [InlineData(null, null, -0.3f, 0f, true, true)]        // nothing stored yet: the first vertex loses
    public void Spending_one_vertex(float? ink, float? capacity, float stored, float kept, bool blink, bool lost)
    {
        using var f = new FightFixture(new FightSetup { Ink = ink, Capacity = capacity });

        f.Ink.reduceInk();
        // A loss slows time, so the bar's 0.1 s glide is measured in game time.
        f.StepGameSeconds(0.2f);

        Assert.Equal(stored, f.Store.GetFloat("_totalInkPresent", 99f), 5);
        Assert.Equal(capacity ?? 0f, f.Store.GetFloat("_inkTotalCapacity", 99f));
        Assert.Equal(kept, f.Ink.totalInkPresent, 5);
        Assert.Equal(blink, f.InkBarAnim.GetBool("Blink"));
        Assert.Equal(lost, f.Game.EndGame);
        Assert.Equal(lost, f.Setup.Rounds.rounds[0].Enemy);
        float expectedFill = capacity is > 0f ? Math.Max(stored, 0f) / capacity.Value : 0f;
        Assert.Equal(expectedFill, f.InkFill.FillAmount, 4);
    }

    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(5f, float.NaN)]
    [InlineData(5f, 0f)]
    [InlineData(5f, -4f)]
    [InlineData(float.PositiveInfinity, 10f)]
    public void A_damaged_or_empty_store_shows_an_empty_bar_instead_of_a_broken_one(float ink, float capacity)
    {
        using var f = new FightFixture(new FightSetup { Ink = ink, Capacity = capacity });
        f.Step(10);
        Assert.Equal(0f, f.InkFill.FillAmount);

        f.Ink.reduceInk();
        f.Step(10);
        Assert.Equal(0f, f.InkFill.FillAmount);
    }

    [Fact]
    public void Ink_that_is_not_a_number_counts_as_empty()
    {
        using var f = new FightFixture(new FightSetup { Ink = float.NaN, Capacity = 10f });
        f.Ink.reduceInk();
        Assert.True(f.Game.EndGame);
        Assert.Equal(0f, f.Ink.totalInkPresent);
    }

    [Fact]
    public void The_bar_loads_the_stored_ink_stores_it_back_and_shows_the_fraction()
    {
        var setup = new FightSetup { Ink = 25f, Capacity = 40f };
        using var f = new FightFixture(setup);
        f.Step(10);
        Assert.Equal(25f, f.Ink.totalInkPresent);
        Assert.Equal(40f, f.Ink.inkTotalCapacity);
        Assert.Equal(25f / 40f, f.InkFill.FillAmount, 4);
        Assert.False(f.InkBarAnim.GetBool("Blink"));
    }

    [Fact]
    public void Running_dry_mid_stroke_loses_the_round_and_every_further_vertex_loses_it_again()
    {
        using var f = new FightFixture(new FightSetup { Ink = 1f, Capacity = 10f });
        f.StartPlay();
        f.Press(new Vector3(-2f, 0f, -1f));
        f.DragTo(new Vector3(-1.5f, 0f, -1f));
        f.DragTo(new Vector3(-1f, 0f, -1f));
        f.DragTo(new Vector3(-0.5f, 0f, -1f));
        Assert.False(f.Game.EndGame);

        f.DragTo(new Vector3(0f, 0f, -1f));

        // 1.0 − 4 × 0.3 is below zero: the player is out of ink and the round goes to the opponent.
        Assert.True(f.Game.EndGame);
        Assert.Equal(1f - 4 * 0.3f, f.Store.GetFloat("_totalInkPresent", 99f), 5);
        Assert.True(f.Setup.Rounds.rounds[0].Enemy);
        Assert.False(f.Setup.Rounds.rounds[0].player);
        Assert.Equal(1, f.RoundManager.enemyWin);
        Assert.True(f.Hud.Banners.NoInk.ActiveSelf);
        Assert.False(f.Hud.Banners.Defeat.ActiveSelf);
        Assert.True(f.Hud.Banners.BttObj.ActiveSelf);
        Assert.InRange(f.Time.TimeScale, 0.2f, 0.25f);
        Assert.Equal(enemyManager.eStates.result, f.Opponent.enemyStates);
        Assert.False(f.Game.playerText.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Hud.Cameras.resultCam.Priority);
        Assert.False(f.Draw.Trail.SceneObject.ActiveSelf);
        Assert.False(f.Hud.Canvas.playerPointImage.ActiveSelf);
        f.Step();
        Assert.True(f.EnemyAnim.CurrentState(0).IsName("Victory"));

        // The stroke is still held: the next vertex spends from 0 and loses again.
        f.DragTo(new Vector3(0.5f, 0f, -1f));
        Assert.Equal(-0.3f, f.Store.GetFloat("_totalInkPresent", 99f), 5);
        Assert.Equal(0f, f.Ink.totalInkPresent);
        Assert.Equal(1, f.RoundManager.enemyWin);

        // Not fighting when the ink ran out: no knock-out animation, the body just gives way 0.8 s later.
        Assert.Equal(PuppetAlive, f.PuppetOf(f.Player).State);
        f.StepGameSeconds(0.85f);
        Assert.Equal(Ringline.Engine.Puppet.PuppetState.Dead, f.PuppetOf(f.Player).State);
        Assert.False(f.BodyOf(f.Player).IsKinematic);
        Assert.False(f.PlayerAnim.ApplyRootMotion);
        Assert.False(f.PlayerAnim.CurrentState(0).IsName("Knocked Out"));
        Assert.True(f.StepUntil(() => f.Time.TimeScale == 1f, 2000));
    }

    private const Ringline.Engine.Puppet.PuppetState PuppetAlive = Ringline.Engine.Puppet.PuppetState.Alive;
}
