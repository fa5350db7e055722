using System.Numerics;

namespace Ringline.Engine.Rendering;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>. Position and velocity are in world space, or in the
/// system's own frame (its object's position and rotation, without scale) when it simulates locally.
/// <see cref="Size"/> and <see cref="Color"/> are the values to draw this frame, over-life changes applied.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds lived so far; the particle dies when this reaches <see cref="Lifetime"/>.</summary>
    public float Age;
    public float Lifetime;

    public float StartSize;
    public Vector4 StartColor;

    /// <summary>Edge length of the particle's square, in world units, this frame.</summary>
    public float Size;

    /// <summary>Colour to draw this frame, r g b a in 0..1.</summary>
    public Vector4 Color;

    /// <summary>Spin of the square about the view axis, in radians.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>How far through its life the particle is, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathF.Min(Age / Lifetime, 1f) : 1f;
}
