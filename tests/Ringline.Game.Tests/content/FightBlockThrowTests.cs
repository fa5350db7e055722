/*
 * Plays real fight scenes to check that the spawner always finds a side figure to throw the next
 * block. One test takes twelve blocks in a row, each as it leaves the hand, under several seeds.
 * The other calls selectNPC directly and reads the figures' "throw" bools.
 */
using Ringline.Engine.Animation;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.content;

/// <summary>The side figures of a real fight keep the blocks coming.</summary>
public class FightBlockThrowTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_block_taken_while_its_thrower_is_still_throwing_is_followed_by_another(int seed)
    {
        using var play = new FightScenePlay(1, seed: seed);
        play.StartPlay();
        var spawner = newPowerSpawner.Instance!;
        for (int take = 0; take < 12; take++)
        {
            Assert.True(play.StepUntil(() => spawner.currentPower is { ActiveSelf: true }, 6), $"block {take} never thrown");
            var block = spawner.currentPower!;
            // Taken at the moment it leaves the hand: its thrower is still in its throwing state.
            Assert.Contains(spawner.PlayerSideNPC, f => f.GetBehaviour<AnimationPlayer>()!.CurrentState(0).IsName(Content.Boxers.SideFigureController.ThrowState));
            // The next block is asked for before the old one is destroyed, while its thrower is
            // still busy.
            spawner.Spawn();
            play.Runtime.Destroy(block);
        }
        Assert.Equal(0, play.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_throw_goes_to_a_free_figure_and_to_the_far_side_when_both_near_figures_are_throwing()
    {
        using var play = new FightScenePlay(1);
        var spawner = newPowerSpawner.Instance!;
        static AnimationPlayer Anim(Engine.Core.SceneObject f) => f.GetBehaviour<AnimationPlayer>()!;
        // Marks the first near figure as busy, leaving only the second free.
        Anim(spawner.PlayerSideNPC[0]).SetBool("throw", true);
        spawner.selectNPC(1);
        Assert.True(Anim(spawner.PlayerSideNPC[1]).GetBool("throw"));
        Assert.DoesNotContain(spawner.SEnemySideNPC, f => Anim(f).GetBool("throw"));

        // Both near figures are now throwing, so the same call must pick exactly one on the far
        // side.
        spawner.selectNPC(1);
        Assert.Single(spawner.SEnemySideNPC, f => Anim(f).GetBool("throw"));
    }
}
