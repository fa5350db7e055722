using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>Light from far away (the arena's lamps), shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>Colour of the light, r g b in 0..1.</summary>
    public Vector3 Color = new(1f, 0.95f, 0.86f);

    public float Intensity = 1f;

    /// <summary>The way the light travels (the object's forward axis), unit length.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>Colour times intensity: what reaches a surface that faces the light.</summary>
    public Vector3 Radiance => Color * Intensity;

    protected override void OnCreate() => Runtime.Rendering.Register(this);
}
