using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// What particles can strike: a segment query from where a particle was to where it would be this frame.
/// The physics world is adapted to this; <see cref="ParticlePlaneCollisionWorld"/> is a flat floor.
/// </summary>
public interface IParticleCollisionWorld
{
    /// <summary>
    /// The first surface on the segment <paramref name="from"/> → <paramref name="to"/> among the layers of
    /// <paramref name="layerMask"/>: its point, its outward normal and its object (null for a surface without one).
    /// </summary>
    bool Raycast(Vector3 from, Vector3 to, int layerMask, out Vector3 point, out Vector3 normal, out SceneObject? hitObject);
}
