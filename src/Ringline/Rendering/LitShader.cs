using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Rendering;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ringline.Rendering;

/// <summary>
/// The lit surface shader and the raylib material that carries it, in one of two forms: one shape per draw, or
/// many shapes of one mesh and look per draw with each instance's colour packed into its matrix; the instanced
/// forms come with fog and without, for shapes wholly nearer than the fog's start. Per-frame values
/// (light, ambient, fog, eye) are set once a frame; per-draw values are only sent when they differ from the last
/// draw's.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // How strongly the sky's light and a material's rim colour glow along silhouettes.
    private const float SkyRim = 0.18f;
    private const float RimStrength = 1.6f;

    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly int _viewPos, _lightDir, _lightColor, _ambientSky, _ambientGround, _rimGlow, _emission, _surface, _fog, _fogColor;
    private Vector3 _sky;
    private Vector3 _lastRim = new(float.NaN), _lastEmission = new(float.NaN);
    private Vector2 _lastSurface = new(float.NaN);

    public LitShader(bool instanced = false, bool flat = false, bool fog = true, bool unlit = false)
    {
        Instanced = instanced || flat;
        _shader = unlit
            ? LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.UnlitFragment)
            : flat
            ? LoadShaderFromMemory(LitShaderSource.InstancedFlatVertex(fog), LitShaderSource.InstancedFlatFragment(fog))
            : instanced
            ? LoadShaderFromMemory(LitShaderSource.InstancedVertex, LitShaderSource.InstancedFragment(fog))
            : LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("the lit shader did not compile (see the raylib log)");
        // raylib feeds the instances' matrices to the attribute named by the model-matrix slot.
        if (Instanced) _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _lightDir = GetShaderLocation(_shader, "lightDir");
        _lightColor = GetShaderLocation(_shader, "lightColor");
        _ambientSky = GetShaderLocation(_shader, "ambientSky");
        _ambientGround = GetShaderLocation(_shader, "ambientGround");
        _rimGlow = GetShaderLocation(_shader, "rimGlow");
        _emission = GetShaderLocation(_shader, "emission");
        _surface = GetShaderLocation(_shader, "surface");
        _fog = GetShaderLocation(_shader, "fog");
        _fogColor = GetShaderLocation(_shader, "fogColor");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public bool Instanced { get; }

    /// <summary>The colour drawn for a renderer without a material.</summary>
    public static readonly Vector4 DefaultColor = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>The highlight of a renderer without a material.</summary>
    public const float DefaultSpecular = 0.2f;

    /// <summary>Scene-wide values, in raylib's (mirrored) space.</summary>
    public void BeginFrame(Vector3 eye, Vector3 lightDirection, Vector3 lightColor, SceneLighting lighting)
    {
        SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambientSky, lighting.AmbientColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambientGround, lighting.AmbientGroundColor, ShaderUniformDataType.Vec3);
        float range = MathF.Max(lighting.FogEnd - lighting.FogStart, 1e-3f);
        var fog = new Vector4(lighting.FogStart, 1f / range, lighting.FogEnabled ? 1f : 0f, 0f);
        SetShaderValue(_shader, _fog, fog, ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        _sky = lighting.AmbientColor;
        _lastRim = new Vector3(float.NaN);
        _lastEmission = new Vector3(float.NaN);
        _lastSurface = new Vector2(float.NaN);
    }

    /// <summary>Draws a mesh with a material's look at a raylib transform.</summary>
    public void Draw(Mesh mesh, Engine.Rendering.Material? look, in Matrix4x4 transform)
    {
        SetLook(look);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(look?.Color ?? DefaultColor);
        DrawMesh(mesh, _material, transform);
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of a mesh in one call, in a material's look but each in the
    /// colour and highlight packed into its transform (see <see cref="InstanceBatches.Pack"/>).
    /// </summary>
    public void DrawInstanced(Mesh mesh, Engine.Rendering.Material? look, Matrix4x4[] transforms, int count)
    {
        SetLook(look);
        fixed (Matrix4x4* first = transforms) DrawMeshInstanced(mesh, _material, first, count);
    }

    private void SetLook(Engine.Rendering.Material? look)
    {
        Vector4 rimColor = look?.RimColor ?? Vector4.Zero;
        Vector4 emissionColor = look?.EmissionColor ?? Vector4.Zero;
        // The shader adds these as they stand: the glow along silhouettes and the light given off.
        Vector3 rim = _sky * SkyRim + new Vector3(rimColor.X, rimColor.Y, rimColor.Z) * (rimColor.W * RimStrength);
        Vector3 emission = new Vector3(emissionColor.X, emissionColor.Y, emissionColor.Z) * emissionColor.W;
        var surface = new Vector2(look?.Specular ?? DefaultSpecular, look is { Unlit: true } ? 1f : 0f);
        if (rim != _lastRim)
        {
            SetShaderValue(_shader, _rimGlow, rim, ShaderUniformDataType.Vec3);
            _lastRim = rim;
        }
        if (emission != _lastEmission)
        {
            SetShaderValue(_shader, _emission, emission, ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }
        if (surface != _lastSurface)
        {
            SetShaderValue(_shader, _surface, surface, ShaderUniformDataType.Vec2);
            _lastSurface = surface;
        }
    }

    public void Dispose()
    {
        // The default material's maps belong to raylib; only the shader is ours.
        UnloadShader(_shader);
    }
}
