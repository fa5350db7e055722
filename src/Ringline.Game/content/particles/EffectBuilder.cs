using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Particles;

/// <summary>
/// Puts one particle effect together once: the settings its particle system takes over the engine's defaults, in
/// the order given, and an optional glare at its centre. Its <see cref="ToTemplate"/> then builds a fresh copy with them
/// each time it is cloned (running the stored settings allocates nothing but the copy itself).
/// </summary>
public sealed class EffectBuilder
{
    private static readonly Vector4 Faded = new(1f, 1f, 1f, 0f);

    private readonly string _name;
    private readonly List<Action<ParticleSystem>> _settings = new();
    private EffectBuilder? _flash;

    private EffectBuilder(string name) => _name = name;

    /// <summary>
    /// Fires <paramref name="burst"/> particles at once, emits nothing more over <paramref name="duration"/> seconds,
    /// and destroys its object once its last particle has died.
    /// </summary>
    public static EffectBuilder OneShot(string name, float duration, int burst) => new EffectBuilder(name).Set(ps =>
    {
        ps.Duration = duration;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, burst) };
        ps.StopAction = ParticleStopAction.DestroyObject;
    });

    /// <summary>Emits in cycles of <paramref name="duration"/> seconds until it is stopped or hidden.</summary>
    public static EffectBuilder Looping(string name, float duration) => new EffectBuilder(name).Set(ps =>
    {
        ps.Looping = true;
        ps.Duration = duration;
    });

    /// <summary>Any setting the named steps below do not cover.</summary>
    public EffectBuilder Set(Action<ParticleSystem> setting)
    {
        _settings.Add(setting);
        return this;
    }

    public EffectBuilder Emitting(float perSecond, int maxParticles) => Set(ps =>
    {
        ps.RateOverTime = perSecond;
        ps.MaxParticles = maxParticles;
    });

    public EffectBuilder Point() => Set(static ps => ps.Shape = ParticleShape.Point);

    public EffectBuilder Sphere(float radius) => Set(ps =>
    {
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = radius;
    });

    /// <summary>A cone along the object's forward, or along <paramref name="turned"/> of it when given.</summary>
    public EffectBuilder Cone(float angle, float radius, Quaternion? turned = null) => Set(ps =>
    {
        ps.Shape = ParticleShape.Cone;
        if (turned is { } rotation) ps.ShapeRotation = rotation;
        ps.ConeAngle = angle;
        ps.ShapeRadius = radius;
    });

    public EffectBuilder Box(Vector3 size, float directionSpread) => Set(ps =>
    {
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = size;
        ps.DirectionSpread = directionSpread;
    });

    public EffectBuilder Speed(float min, float max) => Set(ps => ps.StartSpeed = new ParticleRange(min, max));

    public EffectBuilder Lifetime(float min, float max) => Set(ps => ps.StartLifetime = new ParticleRange(min, max));

    public EffectBuilder Size(float min, float max) => Set(ps => ps.StartSize = new ParticleRange(min, max));

    /// <summary>Particles start at any angle and turn at a speed between the two, degrees per second.</summary>
    public EffectBuilder Spinning(float minSpeed, float maxSpeed) => Set(ps =>
    {
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.RotationSpeed = new ParticleRange(minSpeed, maxSpeed);
    });

    public EffectBuilder Colors(Vector4[] palette) => Set(ps => ps.StartColors = palette);

    public EffectBuilder Color(Vector4 color) => Set(ps => ps.StartColor = color);

    public EffectBuilder Additive() => Set(static ps => ps.Additive = true);

    /// <summary>Particles move with the object (a glow that follows a boxer) instead of staying where they were born.</summary>
    public EffectBuilder FollowsObject() => Set(static ps => ps.SimulationSpace = ParticleSpace.Local);

    /// <summary>A share of gravity (negative rises) and air drag.</summary>
    public EffectBuilder Air(float gravity, float drag = 0f) => Set(ps =>
    {
        ps.GravityMultiplier = gravity;
        ps.Drag = drag;
    });

    public EffectBuilder SizeOverLife(float start, float end) => Set(ps =>
    {
        ps.SizeOverLifeStart = start;
        ps.SizeOverLifeEnd = end;
    });

    public EffectBuilder ShrinksTo(float end) => Set(ps => ps.SizeOverLifeEnd = end);

    /// <summary>Particles end their life in this tint (multiplied with their own colour).</summary>
    public EffectBuilder EndsAs(Vector4 tint) => Set(ps => ps.ColorOverLifeEnd = tint);

    /// <summary>Particles fade out over their life.</summary>
    public EffectBuilder FadesOut() => EndsAs(Faded);

    /// <summary>
    /// A single short glare at the centre, on a child object named "Flash"; it stays dark for a player who asked
    /// for reduced motion.
    /// </summary>
    public EffectBuilder Flash(Vector4 color, float size)
    {
        _flash = OneShot("Flash", duration: 0.05f, burst: 1).Point().Set(ps =>
        {
            ps.StartSpeed = 0f;
            ps.StartLifetime = 0.09f;
            ps.StartSize = size;
        }).Color(color).Additive().SizeOverLife(0.6f, 1.4f).FadesOut();
        return this;
    }

    /// <summary>The template that builds this effect; make it once and keep it.</summary>
    public Template ToTemplate() => new(_name, rt => Build(rt, null).SceneObject);

    private ParticleSystem Build(SceneRuntime rt, SceneObject? parent)
    {
        var ps = rt.Create(_name, parent).AddBehaviour<ParticleSystem>();
        for (int i = 0; i < _settings.Count; i++) _settings[i](ps);
        if (_flash != null)
        {
            var flash = _flash.Build(rt, ps.SceneObject);
            flash.SceneObject.AddBehaviour(new ReducedMotionFlash { flash = flash });
        }
        return ps;
    }
}
