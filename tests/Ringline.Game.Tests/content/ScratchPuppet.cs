/*
 * Knocks out a boxer on a bare floor and writes his fall to the test output, to be read by a
 * person; it asserts nothing. He first stands for half a second under his animation, then the
 * puppet takes over and is followed for six seconds.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Puppet;
using Ringline.Game.Content;
using Xunit.Abstractions;

namespace Ringline.Game.Tests.content;

public class ScratchPuppet(ITestOutputHelper output)
{
    [Fact]
    public void Drop()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var floor = rt.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var boxer = Boxer.Build(rt, Palette.Player, true);
        rt.EndBuild();
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
        boxer.Puppet.State = PuppetState.Dead;
        // With the animation left on, it would go on posing the bones that the physics now has to
        // move.
        boxer.Animation.Enabled = false;
        float maxSpeed = 0;
        for (int i = 0; i < 360; i++)
        {
            rt.Tick(1f / 60f);
            // Taken every tick, so a short peak between two log entries still shows in the last
            // line.
            maxSpeed = MathF.Max(maxSpeed, boxer.Puppet.FastestSpeed);
            // Logs every half second: t=0.00 comes right after the first tick of the fall and
            // t=5.50 is the last.
            if (i % 30 == 0)
            {
                float low = float.MaxValue;
                foreach (var b in boxer.Bodies) low = MathF.Min(low, b.Transform.Position.Y);
                float w = 0;
                foreach (var b in boxer.Bodies) { w = MathF.Max(w, b.AngularVelocity.Length()); }
                output.WriteLine($"w {w:F3}");
                output.WriteLine($"t={i / 60f:F2} head {boxer.Bones.Head.Transform.Position} hips {boxer.Bones.Hips.Transform.Position} lowest {low:F3} fastest {boxer.Puppet.FastestSpeed:F3} resting {boxer.Puppet.IsResting}");
            }
        }
        output.WriteLine($"max speed {maxSpeed} substeps {rt.Physics.Substeps} log {string.Join(" | ", rt.Log.Lines)}");
    }
}
