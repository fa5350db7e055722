using System.Numerics;

namespace Ringline.Engine.Rendering;

/// <summary>The scene-wide light settings: ambient light from above and below, and distance fog. Reset on each scene load.</summary>
public sealed class SceneLighting
{
    private static readonly Vector3 DefaultAmbient = new(0.36f, 0.37f, 0.42f);
    private static readonly Vector3 DefaultGround = new(0.20f, 0.18f, 0.16f);

    /// <summary>Ambient light falling on surfaces that face up, r g b in 0..1.</summary>
    public Vector3 AmbientColor = DefaultAmbient;

    /// <summary>Ambient light on surfaces that face down (set it equal to <see cref="AmbientColor"/> for flat ambient).</summary>
    public Vector3 AmbientGroundColor = DefaultGround;

    public bool FogEnabled;
    public Vector3 FogColor = new(0.08f, 0.09f, 0.12f);

    /// <summary>Distance from the camera where fog starts, and where it hides everything.</summary>
    public float FogStart = 25f;
    public float FogEnd = 80f;

    /// <summary>The ambient light on a surface with this (unit) normal.</summary>
    public Vector3 AmbientFor(Vector3 normal) => Vector3.Lerp(AmbientGroundColor, AmbientColor, Math.Clamp(normal.Y * 0.5f + 0.5f, 0f, 1f));

    /// <summary>How much fog covers a point at this distance, 0..1.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogEnd <= FogStart) return distance >= FogStart ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }

    public void Reset()
    {
        AmbientColor = DefaultAmbient;
        AmbientGroundColor = DefaultGround;
        FogEnabled = false;
        FogColor = new Vector3(0.08f, 0.09f, 0.12f);
        FogStart = 25f;
        FogEnd = 80f;
    }
}
