using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Rendering;

/// <summary>
/// Draws the particle systems as camera-facing textured squares through raylib's immediate batch, after the
/// solid geometry: depth-tested so walls and figures hide them, but without depth writes so they never hide
/// each other. Blended systems go far to near, then the additive ones in one blend-mode switch.
/// </summary>
internal sealed unsafe class ParticlePainter : IDisposable
{
    /// <summary>Most squares drawn in one frame; past it the rest are skipped (a runaway effect must not stall the frame).</summary>
    public const int MaxDrawnParticles = 8000;

    private const int SoftDotSize = 64;
    private const int SquareSize = 32;

    private readonly ParticleDrawList _list = new();
    private Texture2D _softDot;
    private Texture2D _square;
    private int _drawn;

    public ParticlePainter()
    {
        _softDot = MakeTexture(SoftDotSize, SoftDotAlpha);
        _square = MakeTexture(SquareSize, SquareAlpha);
        // The first call into the blend-mode switch builds its native call stub on the managed heap; do it now
        // rather than in the frame where the first glow appears.
        BeginBlendMode(BlendMode.Additive);
        EndBlendMode();
    }

    /// <summary>Squares drawn in the last frame.</summary>
    public int DrawnParticles => _drawn;

    /// <summary>Draws inside the 3D mode of <paramref name="camera"/>; leaves depth writes and face culling on.</summary>
    public void Draw(SceneRuntime runtime, EngineCamera camera)
    {
        _drawn = 0;
        _list.Gather(ParticleRegistry.Of(runtime).Systems, camera);
        if (_list.BlendedCount == 0 && _list.AdditiveCount == 0) return;

        var view = camera.Transform;
        Vector3 right = view.Right, up = view.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _list.BlendedCount; i++) DrawSystem(_list.Blended(i), right, up);
        if (_list.AdditiveCount > 0)
        {
            BeginBlendMode(BlendMode.Additive);
            for (int i = 0; i < _list.AdditiveCount; i++) DrawSystem(_list.Additive(i), right, up);
            EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The corners of a particle's square in world space, in order around it (top left, bottom left, bottom
    /// right, top right as the camera sees it unspun); <paramref name="spin"/> turns it counter-clockwise on screen.
    /// </summary>
    public static void Corners(Vector3 centre, float size, float spin, Vector3 right, Vector3 up,
        out Vector3 topLeft, out Vector3 bottomLeft, out Vector3 bottomRight, out Vector3 topRight)
    {
        float half = size * 0.5f;
        (float sin, float cos) = MathF.SinCos(spin);
        Vector3 across = (right * cos + up * sin) * half;
        Vector3 upward = (up * cos - right * sin) * half;
        topLeft = centre - across + upward;
        bottomLeft = centre - across - upward;
        bottomRight = centre + across - upward;
        topRight = centre + across + upward;
    }

    private void DrawSystem(ParticleSystem system, Vector3 right, Vector3 up)
    {
        if (_drawn >= MaxDrawnParticles) return;
        Rlgl.SetTexture(system.Look == ParticleLook.Square ? _square.Id : _softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly Particle p in system.Particles)
        {
            if (p.Size <= 0f || p.Color.W <= 0f) continue;
            if (_drawn == MaxDrawnParticles) break;
            _drawn++;
            Corners(system.WorldPosition(p), p.Size, p.Rotation, right, up, out var a, out var b, out var c, out var d);
            Color color = RaylibColors.From(p.Color);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(a, 0f, 0f);
            Corner(b, 0f, 1f);
            Corner(c, 1f, 1f);
            Corner(d, 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        Vector3 p = WorldMirror.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // A round dot that fades smoothly to nothing at its rim: sparks, glows, dust and drops.
    private static float SoftDotAlpha(float x, float y)
    {
        float r2 = x * x + y * y;
        if (r2 >= 1f) return 0f;
        float fall = 1f - r2;
        return fall * fall;
    }

    // Opaque but for a transparent outer ring of texels, so filtering softens the spinning edges (confetti).
    private static float SquareAlpha(float x, float y)
    {
        const float Inner = 1f - 2f / SquareSize;
        return MathF.Abs(x) < Inner && MathF.Abs(y) < Inner ? 1f : 0f;
    }

    /// <summary>A white texture whose alpha is <paramref name="alpha"/> of the texel centre, −1..1 across; mipmapped.</summary>
    private static Texture2D MakeTexture(int size, Func<float, float, float> alpha)
    {
        Image image = GenImageColor(size, size, Color.White);
        var pixels = (Color*)image.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float a = alpha((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                pixels[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f));
            }
        }
        // The smaller levels are made here rather than by the GL: software GL compiles a shader for that on first
        // use, which cost about 100 ms of the start-up.
        ImageMipmaps(ref image);
        Texture2D texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        UnloadTexture(_softDot);
        UnloadTexture(_square);
    }
}
