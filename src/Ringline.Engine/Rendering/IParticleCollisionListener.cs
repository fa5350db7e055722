using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// A behaviour on a particle system's object that hears about that system's particle collisions: once per frame
/// and struck object, with every hit against that object in that frame, in the order they happened.
/// </summary>
public interface IParticleCollisionListener
{
    /// <param name="system">The particle system whose particles struck.</param>
    /// <param name="other">The struck object (null for a surface without one, such as a bare floor plane).</param>
    /// <param name="hits">Valid only during the call; copy what is needed.</param>
    void OnParticleCollision(ParticleSystem system, SceneObject? other, ReadOnlySpan<ParticleCollision> hits);
}
