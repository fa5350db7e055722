/*
 * Checks what the runtime's rendering registry holds as objects come and go, which light it picks
 * as the main one, and which renderers a camera draws. Behaviours enter the registry when their
 * object goes live and leave at the end of the frame in which it is destroyed, so removal needs a
 * tick before it shows. Light and visibility checks read the current state and need no tick. The
 * last test covers how a mesh's size, offset and transform combine.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Tests.Rendering;

public class RenderWorldTests
{
    private static Camera MakeCamera(SceneRuntime rt)
    {
        var obj = rt.Create("Main Camera");
        obj.Transform.Position = new Vector3(0, 5, -10);
        return obj.AddBehaviour<Camera>();
    }

    [Fact]
    public void Renderers_and_lights_register_at_creation_and_leave_when_destroyed()
    {
        var rt = new SceneRuntime();
        var box = rt.Create("box");
        var mesh = box.AddBehaviour<MeshRenderer>();
        var line = rt.Create("line").AddBehaviour<LineRenderer>();
        var lamp = rt.Create("lamp");
        var light = lamp.AddBehaviour<DirectionalLight>();
        // Shares its object with the mesh renderer, so destroying the box must remove both
        // entries.
        var label = box.AddBehaviour(new WorldText { Text = "+5" });
        Assert.Same(label, Assert.Single(rt.Rendering.Texts));
        Assert.Same(mesh, Assert.Single(rt.Rendering.MeshRenderers));
        Assert.Same(line, Assert.Single(rt.Rendering.Lines));
        Assert.Same(light, rt.Rendering.MainLight);

        rt.Destroy(box);
        rt.Destroy(lamp);
        Assert.Single(rt.Rendering.MeshRenderers); // removal happens at the end of the frame
        rt.Tick(0.016f);
        Assert.Empty(rt.Rendering.MeshRenderers);
        Assert.Empty(rt.Rendering.Texts);
        Assert.Empty(rt.Rendering.Lights);
        Assert.Null(rt.Rendering.MainLight);
        Assert.Single(rt.Rendering.Lines);
    }

    [Fact]
    public void Built_scenes_register_when_the_build_ends_and_a_new_scene_starts_from_clean_lighting()
    {
        var scenes = new SceneCatalog()
            .Add(0, "a", r =>
            {
                r.Create("box").AddBehaviour<MeshRenderer>();
                r.Rendering.Lighting.FogEnabled = true;
                r.Rendering.Lighting.AmbientColor = Vector3.One;
            })
            .Add(1, "b", r => r.Create("line").AddBehaviour<LineRenderer>());
        var rt = new SceneRuntime(new RuntimeOptions { Scenes = scenes });
        rt.LoadSceneNow(0);
        Assert.Single(rt.Rendering.MeshRenderers);
        Assert.True(rt.Rendering.Lighting.FogEnabled);
        // Loading the second scene must undo what the first one set on the runtime's lighting, not
        // just drop its renderers.
        rt.LoadSceneNow(1);
        Assert.Empty(rt.Rendering.MeshRenderers);
        Assert.Single(rt.Rendering.Lines);
        Assert.False(rt.Rendering.Lighting.FogEnabled);
        Assert.NotEqual(Vector3.One, rt.Rendering.Lighting.AmbientColor);
    }

    [Fact]
    public void The_main_light_is_the_first_live_enabled_one()
    {
        var rt = new SceneRuntime();
        var first = rt.Create("a").AddBehaviour<DirectionalLight>();
        var second = rt.Create("b").AddBehaviour<DirectionalLight>();
        // The choice follows Enabled and the object's active state at the moment of reading, so no
        // tick is needed between the changes.
        first.Enabled = false;
        Assert.Same(second, rt.Rendering.MainLight);
        second.SceneObject.SetActive(false);
        Assert.Null(rt.Rendering.MainLight);
        first.Enabled = true;
        Assert.Same(first, rt.Rendering.MainLight);
    }

    /// <summary>
    /// A mask holds one bit per layer: -1 has them all set, 1 &lt;&lt; 5 keeps only layer 5, and
    /// ~(1 &lt;&lt; 5) is everything but layer 5. The last two rows hide the renderer or its object
    /// with the mask open.
    /// </summary>
    [Theory]
    [InlineData(0, -1, true, true, true)]
    [InlineData(5, 1 << 5, true, true, true)]
    [InlineData(5, ~(1 << 5), true, true, false)]
    [InlineData(0, -1, false, true, false)]
    [InlineData(0, -1, true, false, false)]
    public void A_camera_draws_a_renderer_that_is_shown_active_and_on_a_layer_in_its_mask(int layer, int mask, bool visible, bool active, bool drawn)
    {
        var rt = new SceneRuntime();
        var cam = MakeCamera(rt);
        cam.CullingMask = mask;
        var obj = rt.Create("thing");
        obj.Layer = layer;
        var mesh = obj.AddBehaviour<MeshRenderer>();
        var line = obj.AddBehaviour<LineRenderer>();
        line.PositionCount = 2;
        mesh.Visible = visible;
        line.Visible = visible;
        obj.SetActive(active);
        Assert.Equal(drawn, mesh.IsDrawnBy(cam));
        Assert.Equal(drawn, line.IsDrawnBy(cam));
    }

    [Fact]
    public void The_shape_matrix_sizes_and_offsets_the_unit_shape_before_placing_it()
    {
        var rt = new SceneRuntime();
        var parent = rt.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0); // local +x turns to world -z
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var mesh = parent.AddBehaviour<MeshRenderer>();
        mesh.Size = new Vector3(1, 2, 3);
        mesh.Center = new Vector3(0, 1, 0);
        Vector3 corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), mesh.ShapeMatrix);
        // Local corner (0.5, 1 + 1, 1.5), scaled by 2 and turned 90 degrees about y: x -> -z, z -> x.
        Assert.Equal(10f + 3f, corner.X, 4);
        Assert.Equal(4f, corner.Y, 4);
        Assert.Equal(-1f, corner.Z, 4);
        // The offset is scaled as well, from (0, 1, 0) to (0, 2, 0), and the turn about y leaves
        // it in place before the move to x = 10.
        Assert.Equal(new Vector3(10, 2, 0), mesh.WorldCenter);
        // Half of the scaled size (2, 4, 6) is (1, 2, 3), and the radius is the length of that
        // half diagonal.
        Assert.Equal(MathF.Sqrt(1 + 4 + 9), mesh.BoundingRadius, 4);
    }
}
