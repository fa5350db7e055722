/*
 * Measures the managed memory a busy fight scene allocates per frame, to keep garbage collection
 * out of play. It builds two boxers, a chasing agent and a block, warms the scene up, then counts
 * bytes over repeated windows of frames. The same scene is measured again while the opponent falls
 * and once he lies still, so the order of the phases matters.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Navigation;
using Ringline.Engine.Physics;
using Ringline.Engine.Puppet;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Fight;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Tests.content;

public class FightFrameAllocationTests
{
    /// <summary>
    /// Does nothing on any state change, so the hook adds no allocations of its own.
    /// </summary>
    private sealed class NoHook : StateHook { }

    /// <summary>The fewest bytes allocated on this thread over a few windows (a one-off re-compile shows in one only).</summary>
    private static long FewestBytes(Action window)
    {
        long fewest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            // The counter covers the current thread only, so work on other threads is not
            // measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Fact]
    public void Two_animated_boxers_with_their_puppets_a_chase_and_a_flying_block_allocate_nothing_per_frame()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var floor = rt.Create("Canvas");
        floor.Transform.Position = new Vector3(0, -0.15f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(10.7f, 0.3f, 10.7f) });
        rt.Navigation.Mesh = NavigationMesh.RingFloor(Vector3.Zero, 10f, 0.5f);
        var controllers = FighterControllers.Create(new NoHook());
        var player = Boxer.Build(rt, Palette.Player, isPlayer: true, controllers.Controller);
        var opponent = Boxer.Build(rt, Palette.Opponent, isPlayer: false, controllers.Controller);
        opponent.Root.Transform.Position = new Vector3(2.5f, 0, 2.5f);
        var agent = opponent.Root.AddBehaviour(new NavigationAgent { Speed = 2.5f, UpdateRotation = false });
        var block = PowerBlock.Build(rt);
        block.Root.Transform.LocalScale = Vector3.One;
        rt.EndBuild();
        player.Animation.SetLayerWeight(FighterControllers.WalkingLayer, 1f);
        opponent.Animation.SetLayerWeight(FighterControllers.WalkingLayer, 1f);

        int frame = 0;
        // The frame counter lives outside, so motion carries on smoothly from one window to the
        // next. The player circles at radius 2, which gives the agent a new destination every
        // frame.
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                frame++;
                float t = frame / 60f;
                player.Root.Transform.Position = new Vector3(2f * MathF.Cos(0.4f * t), 0, 2f * MathF.Sin(0.4f * t));
                player.Animation.SetFloat("x", 0.5f * MathF.Sin(t));
                player.Animation.SetFloat("z", 0.5f * MathF.Cos(t));
                agent.SetDestination(player.Root.Transform.Position);
                // Relaunched every 90 frames, so each window of 180 holds two throws.
                if (frame % 90 == 0)
                {
                    block.Root.Transform.Position = new Vector3(-4f, 1.2f, 0);
                    block.Body.ApplyImpulse(new Vector3(12f, 8f, 0f));
                }
                rt.Tick(1f / 60f);
            }
        }

        // Ten seconds of warm-up let one-off costs such as JIT compilation and growing buffers
        // fall outside the windows.
        Frames(600);
        long bytes = FewestBytes(() => Frames(180));
        // Even one 24-byte object per frame would come to 4320 bytes, so the limit leaves room
        // only for stray allocations.
        Assert.True(bytes < 1024, $"180 steady frames allocated {bytes} bytes");

        // The opponent knocked out: falling, then lying, costs nothing per frame either.
        opponent.Puppet.State = PuppetState.Dead;
        opponent.Animation.Enabled = false;
        // A short lead-in leaves the switch to physics out of the count, and the short windows
        // catch him while still falling.
        Frames(20);
        long falling = FewestBytes(() => Frames(20));
        Assert.True(falling < 512, $"falling frames allocated {falling} bytes");
        Frames(300);
        long lying = FewestBytes(() => Frames(180));
        Assert.True(lying < 1024, $"180 frames with a boxer down allocated {lying} bytes");
    }
}
