namespace Ringline.Engine.Rendering;

/// <summary>Where new particles start and which way they fly, in the emitter's frame (forward is +z).</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a ball of the shape radius, flying outward from its centre.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius, flying forward within the cone angle and spreading outward.</summary>
    Cone,

    /// <summary>From anywhere inside a box of the box size, flying forward.</summary>
    Box,
}
