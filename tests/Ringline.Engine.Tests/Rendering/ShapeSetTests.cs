/*
 * Checks how a renderer draws a list of fixed shapes from one shared set, and how a shape sits on
 * the transform that carries it. The set holds what can be shared (shape, size, place, bone index,
 * material slot), while each renderer brings its own bones and materials and resolves them through
 * PlaceOf and MaterialOf. The placement tests build the same shape a second way, with a plain
 * MeshRenderer, and compare the results. Each test builds its own SceneRuntime, so only the Stone
 * material is shared between them.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Tests.Rendering;

/// <summary>Scenery drawn as one set of shapes, and shapes turned on the object they ride on.</summary>
public class ShapeSetTests
{
    private static readonly Material Stone = new("stone", new Vector4(0.5f, 0.5f, 0.5f, 1f));

    [Fact]
    public void One_set_serves_every_load_while_each_load_has_its_own_renderer()
    {
        // The set is made outside the scene callback, so both loads capture the same object; only
        // the renderer is created anew inside it.
        var set = new ShapeSet("stands", [new ShapeInstance("Stand", PrimitiveShape.Box, new Vector3(4, 1, 1), new Vector3(0, 0.5f, 8), Quaternion.Identity, Stone)]);
        var scenes = new SceneCatalog().Add(0, "hall", r => r.Create("Ring").AddBehaviour(new ShapeSetRenderer { Set = set }));
        var rt = new SceneRuntime(new RuntimeOptions { Scenes = scenes });
        rt.LoadSceneNow(0);
        var first = Assert.Single(rt.Rendering.ShapeSets);
        rt.LoadSceneNow(0);
        var second = Assert.Single(rt.Rendering.ShapeSets);
        Assert.NotSame(first, second);
        // The second load has to destroy the first renderer, or Assert.Single above would have
        // found two registered.
        Assert.True(first.IsDestroyed);
        Assert.Same(set, second.Set);
        Assert.Equal(new Vector3(0, 0.5f, 8), set[0].Position);
    }

    [Fact]
    public void A_set_takes_solid_shapes_only()
    {
        // An alpha of 0.4 is what makes this material unfit; Stone, with alpha 1, is accepted in
        // the other tests.
        var glass = new Material("glass", new Vector4(1, 1, 1, 0.4f));
        var error = Assert.Throws<ArgumentException>(() => new ShapeSet("window", [new ShapeInstance("Pane", PrimitiveShape.Box, Vector3.One, Vector3.Zero, Quaternion.Identity, glass)]));
        Assert.Contains("see-through", error.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turned_shape_on_its_parent_is_placed_as_on_an_object_of_its_own(bool turned)
    {
        var rt = new SceneRuntime();
        var bone = rt.Create("Bone");
        bone.Transform.Position = new Vector3(1, 2, 3);
        bone.Transform.Rotation = Rotations.Euler(0, 30, 0);
        Quaternion turn = turned ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) : Quaternion.Identity;
        // Rotation must turn the shape about its own centre and leave Center alone. If the quarter
        // turn about z also swung the centre, (0, 0.4, 0) would land at (-0.4, 0, 0) on the bone
        // and no longer match the child object below.
        var onBone = bone.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Capsule, Size = new Vector3(0.3f, 0.6f, 0.3f), Center = new Vector3(0, 0.4f, 0), Rotation = turn });
        var own = rt.Create("Piece", bone);
        own.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        own.Transform.LocalRotation = turn;
        var onOwn = own.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Capsule, Size = new Vector3(0.3f, 0.6f, 0.3f) });

        Matrix4x4 a = onBone.ShapeMatrix, b = onOwn.ShapeMatrix;
        // The two matrices come about by different routes, so the entries are compared to four
        // decimals and not exactly.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(b[i, j], a[i, j], 4);
        Assert.Equal(onOwn.WorldCenter, onBone.WorldCenter);
    }

    [Fact]
    public void Figures_share_one_layout_of_pieces_that_ride_on_their_own_bones_in_their_own_colours()
    {
        var rt = new SceneRuntime();
        var unset = new Material("unset");
        // Bone 1 is an index into the renderer's Bones and slot 0 one into its Materials. With -1
        // the shape rides on the renderer's own transform and keeps the material given here.
        var layout = new ShapeSet("figure",
        [
            new ShapeInstance("head", PrimitiveShape.Sphere, new Vector3(0.3f), new Vector3(0, 0.2f, 0), Quaternion.Identity, unset, bone: 1, materialSlot: 0),
            new ShapeInstance("shadow", PrimitiveShape.Cylinder, new Vector3(1, 0.01f, 1), Vector3.Zero, Quaternion.Identity, Stone, bone: -1, materialSlot: -1),
        ]);
        ShapeSetRenderer Figure(string name, Vector4 skin, Vector3 at)
        {
            var root = rt.Create(name);
            root.Transform.Position = at;
            var hips = rt.Create("Hips", root);
            var head = rt.Create("Head", hips);
            head.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            // The order of Bones matters: hips are 0 and head is 1, which is the index the
            // layout's head piece names.
            return root.AddBehaviour(new ShapeSetRenderer { Set = layout, Bones = [hips.Transform, head.Transform], Materials = [new Material("skin", skin)] });
        }
        var a = Figure("A", new Vector4(1, 0, 0, 1), new Vector3(-2, 0, 0));
        var b = Figure("B", new Vector4(0, 0, 1, 1), new Vector3(2, 0, 0));
        Assert.Same(a.Set, b.Set);
        Assert.Equal(2, rt.Rendering.ShapeSets.Count);

        // The head piece rides on the head bone, wherever the bone turns, as a shape on the bone itself would.
        var headBone = a.Bones![1];
        // The bone turns after the renderer was set up, so the place must follow the bone's
        // present pose.
        headBone.LocalRotation = Rotations.Euler(40, 0, 10);
        var reference = headBone.SceneObject.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Sphere, Size = new Vector3(0.3f), Center = new Vector3(0, 0.2f, 0) });
        Assert.Same(headBone, a.PlaceOf(0));
        Assert.Equal(reference.WorldCenter, Vector3.Transform(layout[0].Position, a.PlaceOf(0).WorldMatrix));
        Assert.Same(a.Transform, a.PlaceOf(1));
        Assert.Same(b.Bones![1], b.PlaceOf(0));

        // Each figure colours its pieces; a shape without a slot keeps the set's own material.
        Assert.Equal(new Vector4(1, 0, 0, 1), a.MaterialOf(0).Color);
        Assert.Equal(new Vector4(0, 0, 1, 1), b.MaterialOf(0).Color);
        Assert.Same(Stone, a.MaterialOf(1));
    }
}
