using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Rendering;

/// <summary>
/// Draws the scene after the frame's tick: the main camera's view of the mesh renderers (solid ones near to
/// far, then see-through ones far to near) and the lines, lit by the scene's light, then the trails and particle
/// effects, and the interface on top.
/// It reads the scene and changes nothing in it; a steady frame allocates nothing.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _lit = new();
    private readonly TextPainter _text;
    private readonly UiPainter _ui;
    private readonly TrailPainter _trails = new();
    private readonly ParticlePainter _particles = new();
    private float[] _transparentDepth = new float[64];
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _opaqueDepth = new float[256];
    private MeshRenderer[] _opaque = new MeshRenderer[256];

    public RaylibRenderer(string assetFolder, Log log)
    {
        _text = new TextPainter(Path.Combine(assetFolder, "fonts"), log);
        _ui = new UiPainter(_text, assetFolder, log);
    }

    /// <summary>Mesh renderers drawn in the last frame (after culling), for statistics.</summary>
    public int DrawnMeshes { get; private set; }

    public void Draw(SceneRuntime runtime)
    {
        var world = runtime.Rendering;
        var camera = world.MainCamera;
        bool hasCamera = camera != null && camera.IsActiveAndEnabled;
        ClearBackground(RaylibColors.From(hasCamera ? camera!.Background : new Vector4(0, 0, 0, 1)));
        DrawnMeshes = 0;
        if (hasCamera) DrawWorld(runtime, camera!);
        _ui.Draw(runtime.Ui);
    }

    private void DrawWorld(SceneRuntime runtime, EngineCamera camera)
    {
        var world = runtime.Rendering;
        var screen = runtime.Screen;
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        BeginMode3D(WorldMirror.Camera(camera));
        Rlgl.SetCullFace(CullFront); // the x mirror turns every triangle's winding around

        var light = world.MainLight;
        Vector3 lightDirection = light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Vector3 lightColor = light?.Radiance ?? Vector3.Zero;
        Vector3 eye = camera.Transform.Position;
        _lit.BeginFrame(WorldMirror.Point(eye), WorldMirror.Point(lightDirection), lightColor, world.Lighting);

        var frustum = new ViewFrustum(camera, screen.Aspect);
        int transparentCount = 0, opaqueCount = 0;
        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawnBy(camera)) continue;
            Vector3 centre = r.WorldCenter;
            if (!frustum.MayContain(centre, r.BoundingRadius)) continue;
            float distance = Vector3.DistanceSquared(centre, eye);
            if (r.Material is { IsTransparent: true })
            {
                Add(ref _transparent, ref _transparentDepth, r, distance, ref transparentCount);
                continue;
            }
            Add(ref _opaque, ref _opaqueDepth, r, distance, ref opaqueCount);
        }
        if (opaqueCount > 0)
        {
            // Near to far: hidden surfaces then fail the depth test before they are shaded, which is what
            // software GL spends its time on.
            Array.Sort(_opaqueDepth, _opaque, 0, opaqueCount);
            for (int i = 0; i < opaqueCount; i++) DrawRenderer(_opaque[i]);
            Array.Clear(_opaque, 0, opaqueCount);
        }
        if (transparentCount > 0)
        {
            // Far to near, so nearer see-through surfaces blend over farther ones.
            Array.Sort(_transparentDepth, _transparent, 0, transparentCount);
            for (int i = transparentCount - 1; i >= 0; i--) DrawRenderer(_transparent[i]);
            Array.Clear(_transparent, 0, transparentCount);
        }

        DrawTexts(world, camera);
        DrawLines(world, camera, eye);
        // Effects last: they are depth-tested against everything solid but write no depth themselves.
        _trails.Draw(runtime, camera);
        _particles.Draw(runtime, camera);
        Rlgl.SetCullFace(CullBack);
        EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        Mesh mesh = _meshes.For(r.Shape, r.Size, out Matrix4x4 meshToShape);
        Matrix4x4 world = meshToShape * Matrix4x4.CreateTranslation(r.Center) * r.Transform.WorldMatrix;
        _lit.Draw(mesh, r.Material, WorldMirror.Transform(world));
        DrawnMeshes++;
    }

    private static void Add(ref MeshRenderer[] items, ref float[] keys, MeshRenderer r, float key, ref int count)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        items[count] = r;
        keys[count] = key;
        count++;
    }

    private void DrawTexts(RenderWorld world, EngineCamera camera)
    {
        var texts = world.Texts;
        bool any = false;
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!text.IsDrawnBy(camera)) continue;
            if (!any)
            {
                // Glyph quads are seen from either side; the mirror has turned their winding anyway.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            WorldTextPainter.Draw(text, text.Bold ? _text.Bold : _text.Regular);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLines(RenderWorld world, EngineCamera camera, Vector3 eye)
    {
        var lines = world.Lines;
        bool any = false;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsDrawnBy(camera)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin(DrawMode.Triangles);
                any = true;
            }
            LineRibbons.Draw(line, eye);
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _particles.Dispose();
        _ui.Dispose();
        _text.Dispose();
        _lit.Dispose();
        _meshes.Dispose();
    }
}
