/*
 * Tests the geometry and draw order computed for effects, on the processor and without a window.
 * TrailPainter.Edges is fed trails that MovedTrail grows by ticking a runtime, and its left and
 * right points are compared with the trail's own width and colour. ParticleDrawList is filled from
 * systems that each miss a different condition for being drawn, and ParticlePainter.Corners is
 * projected back to the screen through raylib's view. Each test builds its own SceneRuntime, and
 * expected values come from geometry worked out here, not from stored images.
 */
using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Rendering;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Tests;

/// <summary>What the renderer makes of particle systems and trails before anything reaches the GPU (no window).</summary>
[Collection(InProcessGame.Name)]
public class EffectsDrawingTests
{
    /// <summary>
    /// Three viewpoints on different sides of the same trail, as the ribbon's edges depend on where
    /// the eye is.
    /// </summary>
    public static TheoryData<float, float, float> Eyes => new()
    {
        { 0f, 3f, -8f },
        { 6f, 1f, 2f },
        { -2f, 9f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Trail_edges_lie_across_the_trail_and_the_line_of_sight_at_the_width_and_colour_of_each_point(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        using var rt = new SceneRuntime();
        var trail = MovedTrail(rt, t => new Vector3(2f * MathF.Sin(t * 3f), 1f + 0.5f * t, 1.5f * MathF.Cos(t * 2f)));
        int n = trail.VertexCount;
        // Guards the checks below: a trail with few vertices would pass them while showing little,
        // and a single one would make the division by n - 1 meaningless.
        Assert.True(n > 10, $"only {n} vertices");
        var left = new Vector3[n];
        var right = new Vector3[n];
        var colors = new Vector4[n];

        Assert.True(TrailPainter.Edges(trail, eye, left, right, colors));

        for (int i = 0; i < n; i++)
        {
            Vector3 v = trail.GetVertex(i);
            // Runs from 0 at the first vertex to 1 at the last: with 11 vertices, vertex 5 lies at
            // 0.5. WidthAt and ColorAt take this fraction.
            float along = i / (float)(n - 1);
            Vector3 across = right[i] - left[i];
            // One-sided differences at the two ends, central ones in between.
            Vector3 tangent = trail.GetVertex(Math.Min(i + 1, n - 1)) - trail.GetVertex(Math.Max(i - 1, 0));
            Assert.True(Vector3.Distance((left[i] + right[i]) * 0.5f, v) < 1e-4f, $"vertex {i} is not midway between its edges");
            Assert.Equal(trail.WidthAt(along), across.Length(), 3);
            // A dot product near 0 between unit vectors means a right angle. Both vectors are
            // normalised so that the tolerance does not depend on trail width or eye distance.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(across), Vector3.Normalize(eye - v))) < 1e-3f, $"vertex {i}: the ribbon does not face the eye");
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(across), Vector3.Normalize(tangent))) < 1e-3f, $"vertex {i}: the edges do not lie across the trail");
            Assert.True(Vector4.Distance(trail.ColorAt(along), colors[i]) < 1e-5f, $"vertex {i}: colour {colors[i]}");
        }
    }

    [Fact]
    public void A_trail_stretch_that_points_at_the_eye_borrows_its_neighbours_side_and_a_trail_all_along_the_view_draws_nothing()
    {
        // The eye shares x = 0 and y = 1 with the first stretch, so that stretch is seen exactly
        // end on. At t = 0.25 the object is at (0, 1, 4), straight ahead; both branches meet at
        // (0, 1, 6) for t = 0.5, and the path ends at (4, 1, 6).
        var eye = new Vector3(0f, 1f, -10f);
        using var rt = new SceneRuntime();
        // The oldest points run straight away from the eye; then the trail turns sideways toward its head.
        var trail = MovedTrail(rt, t => t < 0.5f ? new Vector3(0f, 1f, 2f + 8f * t) : new Vector3(8f * (t - 0.5f), 1f, 6f));
        int n = trail.VertexCount;
        var left = new Vector3[n];
        var right = new Vector3[n];
        var colors = new Vector4[n];
        Assert.True(TrailPainter.Edges(trail, eye, left, right, colors));
        for (int i = 0; i < n; i++)
        {
            float width = Vector3.Distance(left[i], right[i]);
            // End on, tangent and line of sight are parallel and their cross product vanishes, so
            // normalising it would give NaN. The finite check catches that, and the width check
            // catches a ribbon that collapses to a line.
            Assert.True(float.IsFinite(width) && MathF.Abs(width - trail.WidthAt(i / (float)(n - 1))) < 1e-3f, $"vertex {i}: width {width}");
        }

        using var straight = new SceneRuntime();
        var head = MovedTrail(straight, t => new Vector3(0f, 1f, 2f + 8f * t));
        var l = new Vector3[head.VertexCount];
        var r = new Vector3[head.VertexCount];
        var c = new Vector4[head.VertexCount];
        // Here each vertex lies on the line of sight, so no neighbour has a side to lend, and
        // false tells the caller that there is nothing to draw.
        Assert.False(TrailPainter.Edges(head, eye, l, r, c));
    }

    [Fact]
    public void Only_shown_systems_with_particles_on_the_cameras_layers_are_drawn_blended_ones_far_to_near_additive_ones_apart()
    {
        using var rt = new SceneRuntime();
        rt.BeginBuild();
        var cameraObject = rt.Create("camera");
        cameraObject.Transform.Position = new Vector3(0f, 2f, -10f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 0f));
        // The mask has each bit set except bit 5, so the one system put on layer 5 below is out of
        // this camera's sight.
        var camera = cameraObject.AddBehaviour(new EngineCamera { CullingMask = ~(1 << 5) });
        var near = System(rt, "near", new Vector3(0.5f, 1f, -6f));
        var far = System(rt, "far", new Vector3(-1f, 1f, 9f));
        var middle = System(rt, "middle", new Vector3(3f, 1f, 1f));
        var glow = System(rt, "glow", new Vector3(0f, 1f, 0f), additive: true);
        var hiddenObject = System(rt, "hidden object", new Vector3(0f, 1f, 2f));
        var switchedOff = System(rt, "switched off", new Vector3(0f, 1f, 3f));
        var otherLayer = System(rt, "other layer", new Vector3(0f, 1f, 4f));
        otherLayer.SceneObject.Layer = 5;
        var empty = System(rt, "empty", new Vector3(0f, 1f, 5f));
        rt.EndBuild();
        hiddenObject.SceneObject.SetActive(false);
        switchedOff.Enabled = false;
        // All systems but "empty" get particles, so each of the others that stays undrawn is left
        // out for its own reason: inactive object, disabled system or unseen layer.
        foreach (var s in new[] { near, far, middle, glow, hiddenObject, switchedOff, otherLayer }) s.Emit(5);
        Assert.Equal(0, empty.ParticleCount);
        Assert.True(hiddenObject.ParticleCount > 0 && switchedOff.ParticleCount > 0, "hidden systems still hold particles");

        var list = new ParticleDrawList();
        list.Gather(ParticleRegistry.Of(rt).Systems, camera);

        // From the camera at (0, 2, -10) the distances are about 19.1 for far, 11.4 for middle and
        // 4.2 for near. Blended particles must be painted in that order, since each covers what is
        // already behind it.
        Assert.Equal(new[] { far, middle, near }, Enumerable.Range(0, list.BlendedCount).Select(list.Blended));
        Assert.Equal(new[] { glow }, Enumerable.Range(0, list.AdditiveCount).Select(list.Additive));

        // Next frame the far one is gone and the near one has moved behind the middle one.
        far.Stop(clear: true);
        near.Transform.Position = new Vector3(0f, 1f, 6f);
        // The same list is filled again, so Gather has to replace the earlier content. Near is now
        // about 16 away against 11.4 for middle, which swaps the two.
        list.Gather(ParticleRegistry.Of(rt).Systems, camera);
        Assert.Equal(new[] { near, middle }, Enumerable.Range(0, list.BlendedCount).Select(list.Blended));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(1.5707964f)]
    public void A_particle_square_faces_the_camera_centred_on_the_particle_and_spins_counter_clockwise_on_screen(float spin)
    {
        using var rt = new SceneRuntime();
        // The size must match the 1280 by 720 given to raylib below, or the two projections would
        // not be in the same pixels.
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var cameraObject = rt.Create("camera");
        cameraObject.Transform.Position = new Vector3(3f, 4f, -7f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 1f));
        var camera = cameraObject.AddBehaviour(new EngineCamera { FieldOfView = 50f });
        var centre = new Vector3(0.4f, 1.3f, 0.5f);
        const float size = 0.8f;
        var view = camera.Transform;

        ParticlePainter.Corners(centre, size, spin, view.Right, view.Up, out var topLeft, out var bottomLeft, out var bottomRight, out var topRight);

        Vector3[] corners = [topLeft, bottomLeft, bottomRight, topRight];
        for (int i = 0; i < 4; i++)
        {
            // The modulo closes the loop: for i = 3 the edge runs from the top right corner back
            // to the top left.
            Vector3 edge = corners[(i + 1) % 4] - corners[i];
            Assert.Equal(size, edge.Length(), 4);
            Assert.True(MathF.Abs(Vector3.Dot(edge, view.Forward)) < 1e-4f, "the square lies in the camera's plane");
        }
        // What raylib shows of the mirrored corners, against where the game camera puts the particle.
        Camera3D raylibView = WorldMirror.Camera(camera);
        // The raylib camera views the mirrored world, so each point has to be mirrored as well
        // before it is projected.
        Vector2 Screen(Vector3 p) => Raylib.GetWorldToScreenEx(WorldMirror.Point(p), raylibView, 1280, 720);
        Vector3 expected = camera.WorldToScreenPoint(centre);
        // The corners lie at equal depth, so perspective keeps the midpoint of the diagonal on the
        // projected centre.
        Vector2 middle = (Screen(topLeft) + Screen(bottomRight)) * 0.5f;
        Assert.True(Vector2.Distance(middle, new Vector2(expected.X, expected.Y)) < 1.5f, $"centre on screen {middle}, expected {expected}");
        // The top edge runs from left to right when unspun and turns counter-clockwise (screen y points down).
        Vector2 top = Screen(topRight) - Screen(topLeft);
        // Negating y turns screen coordinates into the usual upward axis. At a spin of a quarter
        // turn the top edge points straight up, top is (0, -k), and Atan2(k, 0) gives 1.5708.
        float angle = MathF.Atan2(-top.Y, top.X);
        Assert.True(MathF.Abs(angle - spin) < 0.06f, $"top edge at {angle} rad on screen, spin {spin}");
    }

    // A trail whose object follows path(t) for t in 0..1 over a second of frames.
    private static TrailRenderer MovedTrail(SceneRuntime rt, Func<float, Vector3> path)
    {
        // The object is placed at the start of the path before it gets its trail, so no stretch
        // leads in from the origin. The infinite lifetime keeps the oldest points through all 61
        // ticks.
        var obj = rt.Create("trail");
        obj.Transform.Position = path(0f);
        var trail = obj.AddBehaviour(new TrailRenderer
        {
            SegmentLifetime = float.PositiveInfinity,
            MinVertexDistance = 0.05f,
            StartWidth = 0.3f,
            EndWidth = 0.05f,
            StartColor = new Vector4(0.2f, 1f, 0.9f, 1f),
            EndColor = new Vector4(0.1f, 0.3f, 1f, 0f),
        });
        for (int frame = 0; frame <= 60; frame++)
        {
            obj.Transform.Position = path(frame / 60f);
            rt.Tick(1f / 60f);
        }
        return trail;
    }

    /// <summary>
    /// Playing on creation is off and speed is zero, so a system holds just the particles a test
    /// emits, and they do not drift from where they appear.
    /// </summary>
    private static ParticleSystem System(SceneRuntime rt, string name, Vector3 at, bool additive = false)
    {
        var obj = rt.Create(name);
        obj.Transform.Position = at;
        return obj.AddBehaviour(new ParticleSystem { PlayOnCreate = false, Additive = additive, StartSpeed = new ParticleRange(0f), StartLifetime = new ParticleRange(5f) });
    }
}
