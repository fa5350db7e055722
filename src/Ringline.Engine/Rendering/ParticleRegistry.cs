using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// The particle systems of one running game, for the renderer to draw, and the collision world that systems
/// without one of their own strike (the physics world, once adapted). One per <see cref="SceneRuntime"/>.
/// </summary>
public sealed class ParticleRegistry
{
    private static readonly ConditionalWeakTable<SceneRuntime, ParticleRegistry> ByRuntime = new();

    private readonly List<ParticleSystem> _systems = new();

    private ParticleRegistry()
    {
    }

    public static ParticleRegistry Of(SceneRuntime runtime) => ByRuntime.GetValue(runtime, static _ => new ParticleRegistry());

    /// <summary>Every live system in creation order, including those on hidden objects (check IsActiveAndEnabled).</summary>
    public ReadOnlySpan<ParticleSystem> Systems => CollectionsMarshal.AsSpan(_systems);

    /// <summary>What systems collide with when they have no <see cref="ParticleSystem.CollisionWorld"/> of their own.</summary>
    public IParticleCollisionWorld? CollisionWorld { get; set; }

    internal void Add(ParticleSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    /// <summary>The particle arrays of systems that went away, for the next systems made (next round, next scene).</summary>
    internal SpareArrays<Particle> SpareParticles { get; } = new();
}
