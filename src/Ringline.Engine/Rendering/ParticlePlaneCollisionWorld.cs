using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// A level floor at world height <see cref="Height"/> that particles strike from above. It is on every layer,
/// so any mask hits it. <see cref="Surface"/> is the object reported as struck (the floor's object, if any).
/// </summary>
public sealed class ParticlePlaneCollisionWorld : IParticleCollisionWorld
{
    public ParticlePlaneCollisionWorld(float height, SceneObject? surface = null)
    {
        Height = height;
        Surface = surface;
    }

    public float Height { get; set; }
    public SceneObject? Surface { get; set; }

    public bool Raycast(Vector3 from, Vector3 to, int layerMask, out Vector3 point, out Vector3 normal, out SceneObject? hitObject)
    {
        hitObject = Surface;
        normal = Vector3.UnitY;
        return Crosses(from, to, Height, out point);
    }

    /// <summary>Where a segment going down passes through the level plane at <paramref name="height"/>, if it does.</summary>
    public static bool Crosses(Vector3 from, Vector3 to, float height, out Vector3 point)
    {
        // One-sided: only a segment that starts on or above the floor and ends below it strikes it.
        if (from.Y < height || to.Y >= height)
        {
            point = default;
            return false;
        }
        float t = (from.Y - height) / (from.Y - to.Y);
        point = Vector3.Lerp(from, to, t);
        point.Y = height;
        return true;
    }
}
