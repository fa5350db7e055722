using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Rendering;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ringline.Rendering;

/// <summary>
/// The lit surface shader and the raylib material that carries it. Per-frame values (light, ambient, fog,
/// eye) are set once a frame; per-draw values are only sent when they differ from the last draw's.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly int _viewPos, _lightDir, _lightColor, _ambientSky, _ambientGround, _rimColor, _emission, _surface, _fog, _fogColor;
    private Vector4 _lastRim = new(float.NaN), _lastEmission = new(float.NaN);
    private Vector2 _lastSurface = new(float.NaN);

    public LitShader()
    {
        _shader = LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("the lit shader did not compile (see the raylib log)");
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _lightDir = GetShaderLocation(_shader, "lightDir");
        _lightColor = GetShaderLocation(_shader, "lightColor");
        _ambientSky = GetShaderLocation(_shader, "ambientSky");
        _ambientGround = GetShaderLocation(_shader, "ambientGround");
        _rimColor = GetShaderLocation(_shader, "rimColor");
        _emission = GetShaderLocation(_shader, "emission");
        _surface = GetShaderLocation(_shader, "surface");
        _fog = GetShaderLocation(_shader, "fog");
        _fogColor = GetShaderLocation(_shader, "fogColor");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
    }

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
        _lastRim = new Vector4(float.NaN);
        _lastEmission = new Vector4(float.NaN);
        _lastSurface = new Vector2(float.NaN);
    }

    /// <summary>Draws a mesh with a material's look at a raylib transform.</summary>
    public void Draw(Mesh mesh, Engine.Rendering.Material? look, in Matrix4x4 transform)
    {
        Vector4 color = look?.Color ?? new Vector4(0.7f, 0.7f, 0.7f, 1f);
        Vector4 rim = look?.RimColor ?? Vector4.Zero;
        Vector4 emission = look?.EmissionColor ?? Vector4.Zero;
        var surface = new Vector2(look?.Specular ?? 0.2f, look is { Unlit: true } ? 1f : 0f);
        if (rim != _lastRim)
        {
            SetShaderValue(_shader, _rimColor, rim, ShaderUniformDataType.Vec4);
            _lastRim = rim;
        }
        if (emission != _lastEmission)
        {
            SetShaderValue(_shader, _emission, emission, ShaderUniformDataType.Vec4);
            _lastEmission = emission;
        }
        if (surface != _lastSurface)
        {
            SetShaderValue(_shader, _surface, surface, ShaderUniformDataType.Vec2);
            _lastSurface = surface;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(color);
        DrawMesh(mesh, _material, transform);
    }

    public void Dispose()
    {
        // The default material's maps belong to raylib; only the shader is ours.
        UnloadShader(_shader);
    }
}
