using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Rendering;
using Ringline.Engine.Storage;
using static Raylib_cs.Raylib;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Rendering;

/// <summary>
/// Draws the scene after the frame's tick: the main camera's view of the mesh renderers (solid ones grouped by
/// mesh and look into instanced draws, near to far; then see-through ones one by one, far to near) and the lines,
/// lit by the scene's light, then the trails and particle effects, and the interface on top. Round shapes are
/// tessellated by their size on screen. Below a render scale of 1 the world is drawn into a smaller picture that
/// is stretched over the window, with the interface drawn sharp on top.
/// It reads the scene and changes nothing in it; a steady frame allocates nothing.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Lowest render scale; below it the picture turns to mush.</summary>
    public const float MinRenderScale = 0.5f;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _lit = new();
    private readonly LitShader _unlit = new(unlit: true);
    private readonly LitShader _instanced = new(instanced: true);
    private readonly LitShader _instancedClear = new(instanced: true, fog: false);
    private readonly LitShader _flat = new(flat: true);
    private readonly LitShader _flatClear = new(flat: true, fog: false);

    /// <summary>Boxes and planes whose highlight is at most this take the cheaper flat shading (see LitShaderSource).</summary>
    public const float FlatShadingMaxSpecular = 0.1f;
    private readonly InstanceBatches _batches = new();
    private RenderTexture2D _scaled;
    private SettingsFile? _settings;
    private bool _hasScaled;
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

    /// <summary>Mesh draw calls of the last frame (an instanced call counts once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>How finely round shapes are tessellated.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    /// <summary>The world's picture is this share of the window's size in each direction (0.5 to 1).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Takes the quality and render scale from the settings, now and whenever they change.</summary>
    public void Follow(SettingsFile settings)
    {
        if (ReferenceEquals(_settings, settings)) return;
        if (_settings != null) _settings.Changed -= OnSettingChanged;
        _settings = settings;
        settings.Changed += OnSettingChanged;
        ReadSettings();
    }

    private void OnSettingChanged(string key)
    {
        if (key is SettingKeys.Quality or SettingKeys.RenderScale) ReadSettings();
    }

    private void ReadSettings()
    {
        if (_settings == null) return;
        Quality = (RenderQuality)_settings.GetInt(SettingKeys.Quality, (int)RenderQuality.High, (int)RenderQuality.Low, (int)RenderQuality.High);
        RenderScale = _settings.GetFloat(SettingKeys.RenderScale, 1f, MinRenderScale, 1f);
    }

    public void Draw(SceneRuntime runtime)
    {
        Follow(runtime.Settings);
        var world = runtime.Rendering;
        var camera = world.MainCamera;
        bool hasCamera = camera != null && camera.IsActiveAndEnabled;
        Color background = RaylibColors.From(hasCamera ? camera!.Background : new Vector4(0, 0, 0, 1));
        DrawnMeshes = 0;
        DrawCalls = 0;
        Triangles = 0;
        float scale = Math.Clamp(RenderScale, MinRenderScale, 1f);
        var screen = runtime.Screen;
        int width = Math.Max(1, (int)MathF.Round(screen.Width * scale));
        int height = Math.Max(1, (int)MathF.Round(screen.Height * scale));
        if (!hasCamera || scale >= 0.999f || (width == screen.Width && height == screen.Height))
        {
            ClearBackground(background);
            if (hasCamera) DrawWorld(runtime, camera!, screen.Height);
        }
        else
        {
            var target = ScaledTarget(width, height);
            BeginTextureMode(target);
            ClearBackground(background);
            DrawWorld(runtime, camera!, height);
            EndTextureMode();
            // Render textures are stored bottom up, hence the negative height of the source.
            DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, screen.Width, screen.Height),
                Vector2.Zero, 0f, Color.White);
        }
        _ui.Draw(runtime.Ui);
    }

    private RenderTexture2D ScaledTarget(int width, int height)
    {
        if (_hasScaled && _scaled.Texture.Width == width && _scaled.Texture.Height == height) return _scaled;
        if (_hasScaled) UnloadRenderTexture(_scaled);
        _scaled = LoadRenderTexture(width, height);
        SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        _hasScaled = true;
        return _scaled;
    }

    /// <summary>How far a round outline may stray from a true curve, in pixels of the world's picture.</summary>
    private float OutlineErrorPixels => Quality switch
    {
        RenderQuality.Low => 2f,
        RenderQuality.Medium => 1f,
        _ => 0.5f,
    };

    private void DrawWorld(SceneRuntime runtime, EngineCamera camera, int pictureHeight)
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
        _unlit.BeginFrame(WorldMirror.Point(eye), WorldMirror.Point(lightDirection), lightColor, world.Lighting);
        _instanced.BeginFrame(WorldMirror.Point(eye), WorldMirror.Point(lightDirection), lightColor, world.Lighting);
        _instancedClear.BeginFrame(WorldMirror.Point(eye), WorldMirror.Point(lightDirection), lightColor, world.Lighting);
        _flat.BeginFrame(WorldMirror.Point(eye), WorldMirror.Point(lightDirection), lightColor, world.Lighting);
        _flatClear.BeginFrame(WorldMirror.Point(eye), WorldMirror.Point(lightDirection), lightColor, world.Lighting);
        // Shapes wholly nearer than this are drawn without the fog's per-pixel work.
        float fogStart = world.Lighting.FogEnabled ? world.Lighting.FogStart : float.PositiveInfinity;
        // Pixels per world unit at a distance of one unit in front of the camera.
        float pixelsPerUnit = pictureHeight * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float errorPixels = OutlineErrorPixels;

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
        if (opaqueCount > 0 || world.ShapeSets.Count > 0)
        {
            // Near to far: hidden surfaces then fail the depth test before they are shaded, which is what
            // software GL spends its time on.
            Array.Sort(_opaqueDepth, _opaque, 0, opaqueCount);
            _batches.Clear();
            for (int i = 0; i < opaqueCount; i++) Batch(_opaque[i], eye, pixelsPerUnit, errorPixels, fogStart);
            // Scenery sets last: it stands behind the ring and its fighters.
            DrawnMeshes += ShapeSetBatching.Add(world, camera, frustum, eye, pixelsPerUnit, errorPixels, fogStart, _meshes, _batches);
            for (int i = 0; i < _batches.Count; i++)
            {
                var batch = _batches[i];
                ShaderFor(batch.Flat, batch.Fogged).DrawInstanced(batch.Mesh, batch.Look, batch.Transforms, batch.Count);
                DrawCalls++;
                Triangles += batch.Mesh.TriangleCount * batch.Count;
            }
            _batches.Clear();
            Array.Clear(_opaque, 0, opaqueCount);
        }
        if (transparentCount > 0)
        {
            // Far to near, so nearer see-through surfaces blend over farther ones.
            Array.Sort(_transparentDepth, _transparent, 0, transparentCount);
            for (int i = transparentCount - 1; i >= 0; i--) DrawRenderer(_transparent[i], eye, pixelsPerUnit, errorPixels);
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

    private void DrawRenderer(MeshRenderer r, Vector3 eye, float pixelsPerUnit, float errorPixels)
    {
        Mesh mesh = MeshOf(r, eye, pixelsPerUnit, errorPixels, out _, out Matrix4x4 transform);
        (r.Material is { Unlit: true } ? _unlit : _lit).Draw(mesh, r.Material, transform);
        DrawnMeshes++;
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private LitShader ShaderFor(bool flat, bool fogged) => flat ? (fogged ? _flat : _flatClear) : (fogged ? _instanced : _instancedClear);

    private void Batch(MeshRenderer r, Vector3 eye, float pixelsPerUnit, float errorPixels, float fogStart)
    {
        Mesh mesh = MeshOf(r, eye, pixelsPerUnit, errorPixels, out int meshId, out Matrix4x4 transform);
        Vector4 color = r.Material?.Color ?? LitShader.DefaultColor;
        float specular = r.Material?.Specular ?? LitShader.DefaultSpecular;
        bool flat = r.Shape is PrimitiveShape.Box or PrimitiveShape.Plane && specular <= FlatShadingMaxSpecular;
        bool fogged = ReachesBeyond(r, eye, fogStart);
        _batches.Add(mesh, meshId, r.Material, flat, fogged, transform, new Vector3(color.X, color.Y, color.Z), specular);
        DrawnMeshes++;
    }

    /// <summary>
    /// Whether any part of the shape may lie farther from the eye than <paramref name="distance"/>: its bounding
    /// sphere settles most shapes, and the corners of its box (which holds every shape) settle the rest exactly,
    /// since the farthest point of a box is one of its corners.
    /// </summary>
    public static bool ReachesBeyond(MeshRenderer r, Vector3 eye, float distance) =>
        !float.IsPositiveInfinity(distance) && ReachesBeyond(r.ShapeMatrix, r.WorldCenter, r.BoundingRadius, eye, distance);

    /// <summary>The same for a shape given by its matrix from the unit box to the world, its centre and bounding radius.</summary>
    public static bool ReachesBeyond(in Matrix4x4 shape, Vector3 worldCentre, float boundingRadius, Vector3 eye, float distance)
    {
        if (float.IsPositiveInfinity(distance)) return false;
        float centre = Vector3.Distance(worldCentre, eye);
        if (centre + boundingRadius <= distance) return false;
        if (centre - boundingRadius > distance) return true;
        float limit = distance * distance;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
            if (Vector3.DistanceSquared(Vector3.Transform(local, shape), eye) > limit) return true;
        }
        return false;
    }

    /// <summary>The renderer's mesh, tessellated for its size on screen, and its raylib transform.</summary>
    private Mesh MeshOf(MeshRenderer r, Vector3 eye, float pixelsPerUnit, float errorPixels, out int meshId, out Matrix4x4 transform)
    {
        Matrix4x4 placement = r.Transform.WorldMatrix;
        float nearest = Vector3.Distance(Vector3.Transform(r.Center, placement), eye) - r.BoundingRadius;
        int level = PrimitiveMeshes.LevelForShape(r.Shape, r.Size * r.Transform.LossyScale, nearest, pixelsPerUnit, errorPixels);
        Mesh mesh = _meshes.For(r.Shape, r.Size, level, out meshId, out Matrix4x4 meshToShape);
        transform = WorldMirror.Transform(meshToShape * r.LocalPlacement * placement);
        return mesh;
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
        if (_settings != null) _settings.Changed -= OnSettingChanged;
        _particles.Dispose();
        _ui.Dispose();
        _text.Dispose();
        _lit.Dispose();
        _unlit.Dispose();
        _instanced.Dispose();
        _instancedClear.Dispose();
        _flat.Dispose();
        _flatClear.Dispose();
        _meshes.Dispose();
        if (_hasScaled) UnloadRenderTexture(_scaled);
    }
}
