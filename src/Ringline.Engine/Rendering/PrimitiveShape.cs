namespace Ringline.Engine.Rendering;

/// <summary>The built-in meshes a <see cref="MeshRenderer"/> can draw, each sized by its renderer.</summary>
public enum PrimitiveShape
{
    /// <summary>A box of Size.X by Size.Y by Size.Z.</summary>
    Box,

    /// <summary>An ellipsoid whose diameters are Size.X, Size.Y and Size.Z (a sphere when they match).</summary>
    Sphere,

    /// <summary>An upright capsule Size.Y tall (caps included) with diameters Size.X and Size.Z.</summary>
    Capsule,

    /// <summary>An upright cylinder Size.Y tall with diameters Size.X and Size.Z.</summary>
    Cylinder,

    /// <summary>A flat rectangle of Size.X by Size.Z facing up (+y); Size.Y is ignored.</summary>
    Plane,
}
