/*
 * Checks the power block both as a template and as a physical body. The first test clones one
 * template twice and requires separate parts in a fixed child order, because other code reaches
 * them by index. The second builds a single block, throws it and waits for it to come to rest.
 * Neither loads a scene: each makes its own SceneRuntime.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Fight;

namespace Ringline.Game.Tests.content;

public class PowerBlockTests
{
    /// <summary>
    /// Keeps the parts handed to the template's callback, so that the test can get them back from
    /// each clone through GetBehaviour.
    /// </summary>
    private sealed class Finish : Behaviour
    {
        public PowerBlockParts? Parts;
    }

    [Fact]
    public void Every_clone_is_a_fresh_block_laid_out_as_the_pickup_expects()
    {
        var rt = new SceneRuntime();
        var template = PowerBlock.Template(parts => parts.Root.AddBehaviour(new Finish { Parts = parts }));
        var a = template.Clone(rt, new Vector3(0, 3, 0), Quaternion.Identity);
        var b = template.Clone(rt, new Vector3(2, 3, 0), Quaternion.Identity);
        var pa = a.GetBehaviour<Finish>()!.Parts!;
        var pb = b.GetBehaviour<Finish>()!.Parts!;

        Assert.Equal("Power", a.Tag);
        Assert.Equal(PowerBlock.Layer, a.Layer);
        Assert.Equal(new Vector3(PowerBlock.StartScale), a.Transform.LocalScale);
        Assert.Same(pa.Body, a.GetBehaviour<RigidBody>());
        Assert.False(pa.Body.IsKinematic);
        Assert.Equal(PowerBlock.Mass, pa.Body.Mass);
        Assert.Same(pa.Collider, a.GetBehaviour<BoxCollider>());

        // Child 0 holds the two body parts (its children 0 and 1), each with a material of its own.
        var body = a.Transform.GetChild(PowerBlock.BodyIndex);
        var cube = body.GetChild(0).SceneObject.GetBehaviour<MeshRenderer>()!;
        var bevel = body.GetChild(1).SceneObject.GetBehaviour<MeshRenderer>()!;
        Assert.Same(pa.Cube, cube);
        Assert.Same(pa.Bevel, bevel);
        Assert.NotSame(cube.Material, bevel.Material);
        Assert.NotSame(cube.Material, pb.Cube.Material); // recolouring one block leaves the others alone
        Assert.Same(pa.Trail, a.Transform.GetChild(PowerBlock.TrailIndex).SceneObject.GetBehaviour<TrailRenderer>());

        // Six labels, one on each face, each reading outward.
        Assert.Equal(6, pa.Labels.Length);
        Assert.All(pa.Labels, l => Assert.Equal("1", l.Text));
        var outward = pa.Labels.Select(l => Vector3.Normalize(l.Transform.Position - a.Transform.Position)).ToList();
        var faces = pa.Labels.Select(l => -l.Transform.Forward).ToList(); // a text reads from the side its -z faces
        // Both vectors have length one, so a dot product over 0.99 means that they differ by less
        // than about 8 degrees.
        for (int i = 0; i < 6; i++) Assert.True(Vector3.Dot(outward[i], faces[i]) > 0.99f, $"label {i} faces {faces[i]}, sits {outward[i]}");
        // Rounding turns a nearly straight direction such as (0.999, 0.01, 0) into (1, 0, 0), so
        // small errors don't count as another face. Six distinct results mean that no two labels
        // share one.
        Assert.Equal(6, outward.Select(v => (MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z))).Distinct().Count());
    }

    [Fact]
    public void A_thrown_block_lands_and_settles_on_the_floor()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var floor = rt.Create("Floor");
        // The floor box is 1 high, so with its centre at -0.5 its top lies at y = 0 and heights
        // can be read directly.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var block = PowerBlock.Build(rt);
        block.Root.Transform.Position = new Vector3(0, 2, 0);
        // Sets full size explicitly, so that the resting height checked below is that of a block
        // at scale one.
        block.Root.Transform.LocalScale = Vector3.One;
        rt.EndBuild();
        block.Body.ApplyImpulse(new Vector3(0, 4, 12));
        // 240 ticks are 4 seconds, time for the flight, the slide and the settling.
        for (int i = 0; i < 240; i++) rt.Tick(1f / 60f);
        Assert.InRange(block.Root.Transform.Position.Y, 0.2f, 0.4f);
        Assert.InRange(block.Root.Transform.Position.Z, 2f, 8f);
        Assert.True(block.Body.Velocity.Length() < 0.1f);
    }
}
