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
        var set = new ShapeSet("stands", [new ShapeInstance("Stand", PrimitiveShape.Box, new Vector3(4, 1, 1), new Vector3(0, 0.5f, 8), Quaternion.Identity, Stone)]);
        var scenes = new SceneCatalog().Add(0, "hall", r => r.Create("Ring").AddBehaviour(new ShapeSetRenderer { Set = set }));
        var rt = new SceneRuntime(new RuntimeOptions { Scenes = scenes });
        rt.LoadSceneNow(0);
        var first = Assert.Single(rt.Rendering.ShapeSets);
        rt.LoadSceneNow(0);
        var second = Assert.Single(rt.Rendering.ShapeSets);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Same(set, second.Set);
        Assert.Equal(new Vector3(0, 0.5f, 8), set[0].Position);
    }

    [Fact]
    public void A_set_takes_solid_shapes_only()
    {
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
        var onBone = bone.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Capsule, Size = new Vector3(0.3f, 0.6f, 0.3f), Center = new Vector3(0, 0.4f, 0), Rotation = turn });
        var own = rt.Create("Piece", bone);
        own.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        own.Transform.LocalRotation = turn;
        var onOwn = own.AddBehaviour(new MeshRenderer { Shape = PrimitiveShape.Capsule, Size = new Vector3(0.3f, 0.6f, 0.3f) });

        Matrix4x4 a = onBone.ShapeMatrix, b = onOwn.ShapeMatrix;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(b[i, j], a[i, j], 4);
        Assert.Equal(onOwn.WorldCenter, onBone.WorldCenter);
    }
}
