/*
 * Answers the sweat system's collision callback by taking a pooled splash for each contact point
 * and placing it there for three seconds. OnFirstFrame has to run first, since it finds the system
 * and creates the list.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>On the sweat particle system: each drop that lands leaves a small splash there.</summary>
public sealed class dropParticle : Behaviour, IParticleCollisionListener
{
    private const float SplashSeconds = 3f;
    private static readonly Vector3 SplashScale = new(0.5f, 0.5f, 0.5f);

    public List<ParticleCollision> collisionEvents = null!;
    public ParticleSystem Sweat = null!;

    /// <summary>The splash shown where a drop lands.</summary>
    public Template drop = null!;

    protected override void OnFirstFrame()
    {
        Sweat = GetBehaviour<ParticleSystem>()!;
        collisionEvents = new List<ParticleCollision>();
    }

    public void OnParticleCollision(ParticleSystem system, SceneObject? other, ReadOnlySpan<ParticleCollision> hits)
    {
        // Until the first frame has run the list is null, and a contact reported by then is
        // dropped.
        if (system != Sweat || collisionEvents == null) return;
        Sweat.GetCollisionEvents(other, collisionEvents);
        var splashes = EffectPools.Of(Runtime).For(drop);
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            var splash = splashes.Take(Runtime, collisionEvents[i].Intersection, Quaternion.Identity, null, SplashSeconds);
            // Set after each Take, so the size does not rest on the scale the instance arrives
            // with.
            splash.Transform.LocalScale = SplashScale;
        }
    }
}
