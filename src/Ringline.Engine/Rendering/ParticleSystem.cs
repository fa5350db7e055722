using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// Emits and moves small coloured squares (sparks, dust, drops, confetti) from its object. Particles live in a
/// preallocated array of <see cref="MaxParticles"/>, advance in the late tick by the scaled frame time, and can
/// strike a floor plane and a collision world, which behaviours on the same object hear about through
/// <see cref="IParticleCollisionListener"/>. Set the fields before the object goes live (inside a build), or set
/// <see cref="PlayOnCreate"/> false and call <see cref="Play"/> after setting them.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float StandardGravity = 9.81f;

    // Lifts a struck particle off the surface so that it does not strike it again from inside.
    private const float SurfaceOffset = 0.001f;
    private const float ShortestDuration = 0.01f;

    // ----- playback -----

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 1f;

    /// <summary>Starts a new cycle when one ends, until stopped.</summary>
    public bool Looping;

    /// <summary>Plays when the object goes live and again each time it is shown after being hidden.</summary>
    public bool PlayOnCreate = true;

    public ParticleStopAction StopAction = ParticleStopAction.None;

    /// <summary>Emission stops taking new particles while this many are alive.</summary>
    public int MaxParticles = 100;

    // ----- new particles -----

    public ParticleRange StartLifetime = new(1f);

    /// <summary>Units per second along the shape's direction.</summary>
    public ParticleRange StartSpeed = new(1f);

    /// <summary>Edge length of the particle's square in world units.</summary>
    public ParticleRange StartSize = new(0.1f);

    /// <summary>Initial spin in degrees.</summary>
    public ParticleRange StartRotation = new(0f);

    /// <summary>Spin speed in degrees per second.</summary>
    public ParticleRange RotationSpeed = new(0f);

    /// <summary>Colour of new particles, r g b a in 0..1, unless <see cref="StartColors"/> has entries.</summary>
    public Vector4 StartColor = Vector4.One;

    /// <summary>When not empty, each new particle takes one of these colours at random.</summary>
    public Vector4[]? StartColors;

    /// <summary>Multiplies the standard downward gravity; negative values make particles rise.</summary>
    public float GravityMultiplier;

    /// <summary>Fraction of its speed a particle loses per second to the air.</summary>
    public float Drag;

    public ParticleSpace SimulationSpace = ParticleSpace.World;

    /// <summary>The object's world scale scales the shape, start speeds and start sizes.</summary>
    public bool ScaleWithObject = true;

    // ----- drawing -----

    public ParticleLook Look = ParticleLook.Soft;

    /// <summary>Colours add up (light-like sparks and glows) instead of covering what is behind.</summary>
    public bool Additive;

    // ----- emission -----

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime = 10f;

    /// <summary>Counts of particles emitted at once at times within each cycle.</summary>
    public ParticleBurst[]? Bursts;

    // ----- shape -----

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius;

    /// <summary>Half-angle of the cone around the emitter's forward axis, in degrees.</summary>
    public float ConeAngle = 25f;

    public Vector3 BoxSize = Vector3.One;

    /// <summary>Turns the emitter relative to the object (say, to aim a cone upward on an unturned object).</summary>
    public Quaternion ShapeRotation = Quaternion.Identity;

    /// <summary>0 keeps the shape's directions; 1 makes them fully random.</summary>
    public float DirectionSpread;

    // ----- over life -----

    /// <summary>Size multiplier at birth and at death, interpolated linearly in between.</summary>
    public float SizeOverLifeStart = 1f;
    public float SizeOverLifeEnd = 1f;

    /// <summary>Colour multiplier at birth and at death (an end alpha of 0 fades the particle out).</summary>
    public Vector4 ColorOverLifeStart = Vector4.One;
    public Vector4 ColorOverLifeEnd = Vector4.One;

    // ----- collisions -----

    /// <summary>Particles strike the floor plane and the collision world.</summary>
    public bool CollisionsEnabled;

    public bool CollideWithFloor = true;

    /// <summary>World height of the floor plane.</summary>
    public float FloorHeight;

    /// <summary>The object reported as struck when a particle hits the floor plane.</summary>
    public SceneObject? Floor;

    public bool CollideWithWorld = true;

    /// <summary>What particles strike besides the floor; null uses the runtime's <see cref="ParticleRegistry.CollisionWorld"/>.</summary>
    public IParticleCollisionWorld? CollisionWorld;

    /// <summary>Layers of the collision world particles strike (bit n for layer n).</summary>
    public int CollisionMask = -1;

    /// <summary>Share of the speed into the surface that comes back out of it (0 no bounce, 1 full bounce).</summary>
    public float CollisionBounce = 0.3f;

    /// <summary>Share of the speed lost at each strike.</summary>
    public float CollisionDampen = 0.2f;

    /// <summary>Share of its lifetime a particle loses at each strike; 1 kills it.</summary>
    public float CollisionLifeLoss;

    /// <summary>Tells the object's <see cref="IParticleCollisionListener"/> behaviours about the strikes.</summary>
    public bool SendCollisionEvents = true;

    // ----- state -----

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private ParticleCollision[] _hits = Array.Empty<ParticleCollision>();
    private ParticleCollision[] _groupedHits = Array.Empty<ParticleCollision>();
    private bool[] _grouped = Array.Empty<bool>();
    private int _hitCount;
    private bool[] _burstFired = Array.Empty<bool>();
    // Sized up front: the first strike must not allocate mid-game.
    private readonly List<IParticleCollisionListener> _listeners = new(4);
    private ParticleRegistry? _registry;
    private bool _emitting;
    private bool _running;
    private float _cycleTime;
    private float _rateDebt;

    /// <summary>Emitting: between <see cref="Play"/> and a stop or the end of a cycle that does not loop.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _cycleTime;

    /// <summary>The live particles, for drawing; positions are local when <see cref="SimulationSpace"/> is Local.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The strikes of the last simulated frame, in order.</summary>
    public ReadOnlySpan<ParticleCollision> Collisions => _hits.AsSpan(0, _hitCount);

    /// <summary>Starts a cycle from its beginning; a system that is already playing keeps playing.</summary>
    public void Play()
    {
        if (_emitting) return;
        EnsureCapacity();
        _emitting = true;
        _running = true;
        _cycleTime = 0f;
        _rateDebt = 0f;
        Array.Clear(_burstFired);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
            _hitCount = 0;
        }
    }

    /// <summary>Emits particles now from the shape, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        if (count <= 0) return;
        _running = true;
        EmitFromShape(count, 0f);
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle particle)
    {
        if (SimulationSpace == ParticleSpace.World) return particle.Position;
        var t = Transform;
        return t.Position + Vector3.Transform(particle.Position, t.Rotation);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the last frame's strikes against <paramref name="other"/>
    /// (null: surfaces without an object), and returns how many there were.
    /// </summary>
    public int GetCollisionEvents(SceneObject? other, List<ParticleCollision> into)
    {
        into.Clear();
        for (int i = 0; i < _hitCount; i++)
            if (ReferenceEquals(_hits[i].Other, other)) into.Add(_hits[i]);
        return into.Count;
    }

    protected override void OnCreate()
    {
        _registry = ParticleRegistry.Of(Runtime);
        _registry.Add(this);
        EnsureCapacity();
    }

    protected override void OnEnabled()
    {
        if (PlayOnCreate) Play();
    }

    protected override void OnDisabled()
    {
        // A hidden effect starts afresh when shown again; hiding it is not its natural end.
        Stop(clear: true);
        _running = false;
    }

    protected override void OnDestroyed()
    {
        if (_registry == null) return;
        _registry.Remove(this);
        _registry.SpareParticles.GiveBack(_particles);
        _particles = Array.Empty<Particle>();
        _count = 0;
    }

    protected override void OnLateFrame() => Advance(Time.DeltaTime);

    /// <summary>One step of the simulation: ageing, motion, strikes, emission, then the stop action.</summary>
    internal void Advance(float dt)
    {
        if (!_running) return;
        _hitCount = 0;
        if (dt > 0f)
        {
            Simulate(dt);
            if (_emitting) AdvanceEmission(dt);
            if (_hitCount > 0 && SendCollisionEvents) DeliverCollisions();
        }
        if (_running && !_emitting && _count == 0)
        {
            _running = false;
            if (StopAction == ParticleStopAction.DestroyObject && !IsDestroyed) Runtime.Destroy(SceneObject);
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(1, MaxParticles);
        // Room for what the emission can have alive at once, not for the limit: a spark of 22 needs no room for
        // 100. Emission beyond it (a replay while the last cycle's particles live) makes more room, up to the limit.
        int room = Math.Min(max, MostAlive());
        if (_particles.Length < room || _particles.Length > max) Resize(room);
        // Only a system that collides keeps room for its strikes (most effects never touch anything).
        int strikes = CollisionsEnabled ? max : 0;
        if (_hits.Length != strikes)
        {
            _hits = strikes == 0 ? Array.Empty<ParticleCollision>() : new ParticleCollision[strikes];
            _groupedHits = strikes == 0 ? Array.Empty<ParticleCollision>() : new ParticleCollision[strikes];
            _grouped = strikes == 0 ? Array.Empty<bool>() : new bool[strikes];
            _hitCount = 0;
        }
        int bursts = Bursts?.Length ?? 0;
        if (_burstFired.Length != bursts) _burstFired = new bool[bursts];
    }

    private void Resize(int length)
    {
        var grown = _registry != null ? _registry.SpareParticles.Take(length) : new Particle[length];
        int keep = Math.Min(_count, length);
        Array.Copy(_particles, grown, keep);
        _registry?.SpareParticles.GiveBack(_particles);
        _particles = grown;
        _count = keep;
    }

    /// <summary>
    /// The most particles one play of the settings can have alive at once: every burst and the stream of one
    /// cycle (a cycle that does not loop), or what a looping stream and its bursts emit within a particle's
    /// longest life; two to spare for the stream's rounding.
    /// </summary>
    private int MostAlive()
    {
        float life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        if (!float.IsFinite(life) || !float.IsFinite(RateOverTime)) return int.MaxValue;
        float duration = MathF.Max(Duration, ShortestDuration);
        long bursts = 0;
        if (Bursts != null)
            foreach (var burst in Bursts) bursts += Math.Max(0, burst.Count);
        float rate = MathF.Max(0f, RateOverTime);
        double most = Looping
            ? rate * (double)life + bursts * (Math.Floor(life / duration) + 2)
            : rate * (double)duration + bursts;
        return most + 2 >= int.MaxValue ? int.MaxValue : (int)Math.Ceiling(most) + 2;
    }

    private void Simulate(float dt)
    {
        bool local = SimulationSpace == ParticleSpace.Local;
        var transform = Transform;
        Vector3 origin = transform.Position;
        Quaternion rotation = transform.Rotation;
        Quaternion toLocal = Quaternion.Inverse(rotation);
        Vector3 gravity = new(0f, -StandardGravity * GravityMultiplier, 0f);
        if (local) gravity = Vector3.Transform(gravity, toLocal);
        float keep = MathF.Max(0f, 1f - Drag * dt);

        bool collide = CollisionsEnabled;
        IParticleCollisionWorld? world = null;
        if (collide && CollideWithWorld) world = CollisionWorld ?? _registry?.CollisionWorld;

        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                RemoveAt(i);
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            Vector3 from = p.Position;
            Vector3 to = from + p.Velocity * dt;
            p.Position = to;
            p.Rotation += p.AngularVelocity * dt;

            if (collide)
            {
                Vector3 worldFrom = local ? origin + Vector3.Transform(from, rotation) : from;
                Vector3 worldTo = local ? origin + Vector3.Transform(to, rotation) : to;
                if (FirstStrike(worldFrom, worldTo, world, out Vector3 point, out Vector3 normal, out SceneObject? other))
                {
                    Vector3 worldVelocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity;
                    if (_hitCount < _hits.Length) _hits[_hitCount++] = new ParticleCollision(point, normal, worldVelocity, other);

                    Vector3 n = local ? Vector3.Transform(normal, toLocal) : normal;
                    Vector3 rest = point + normal * SurfaceOffset;
                    p.Position = local ? Vector3.Transform(rest - origin, toLocal) : rest;
                    float into = Vector3.Dot(p.Velocity, n);
                    if (into < 0f) p.Velocity -= (1f + CollisionBounce) * into * n;
                    p.Velocity *= MathF.Max(0f, 1f - CollisionDampen);
                    p.Age += CollisionLifeLoss * p.Lifetime;
                    if (p.Age >= p.Lifetime)
                    {
                        RemoveAt(i);
                        continue;
                    }
                }
            }
            ApplyOverLife(ref p);
            i++;
        }
    }

    private bool FirstStrike(Vector3 from, Vector3 to, IParticleCollisionWorld? world, out Vector3 point, out Vector3 normal, out SceneObject? other)
    {
        bool hit = false;
        point = default;
        normal = Vector3.UnitY;
        other = null;
        if (CollideWithFloor && ParticlePlaneCollisionWorld.Crosses(from, to, FloorHeight, out Vector3 floorPoint))
        {
            hit = true;
            point = floorPoint;
            other = Floor;
        }
        if (world != null && world.Raycast(from, to, CollisionMask, out Vector3 worldPoint, out Vector3 worldNormal, out SceneObject? worldObject))
        {
            if (!hit || Vector3.DistanceSquared(from, worldPoint) < Vector3.DistanceSquared(from, point))
            {
                hit = true;
                point = worldPoint;
                normal = worldNormal.LengthSquared() > 0f ? Vector3.Normalize(worldNormal) : Vector3.UnitY;
                other = worldObject;
            }
        }
        return hit;
    }

    private void RemoveAt(int index)
    {
        _count--;
        if (index < _count) _particles[index] = _particles[_count];
    }

    private void ApplyOverLife(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (SizeOverLifeStart + (SizeOverLifeEnd - SizeOverLifeStart) * t);
        p.Color = p.StartColor * Vector4.Lerp(ColorOverLifeStart, ColorOverLifeEnd, t);
    }

    private void AdvanceEmission(float dt)
    {
        float duration = MathF.Max(Duration, ShortestDuration);
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, duration - _cycleTime);
            if (step < 0f) step = 0f;
            float end = _cycleTime + step;

            var bursts = Bursts;
            if (bursts != null)
            {
                for (int b = 0; b < bursts.Length && b < _burstFired.Length; b++)
                {
                    if (_burstFired[b] || bursts[b].Time > end) continue;
                    _burstFired[b] = true;
                    EmitFromShape(bursts[b].Count, 0f);
                }
            }

            if (RateOverTime > 0f && step > 0f)
            {
                _rateDebt += RateOverTime * step;
                int n = (int)_rateDebt;
                _rateDebt -= n;
                // Spread this step's particles over it, so a stream stays even at low frame rates.
                for (int k = 0; k < n; k++) EmitFromShape(1, step * (n - k - 0.5f) / n);
            }

            _cycleTime = end;
            remaining -= step;
            if (_cycleTime >= duration)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                    Array.Clear(_burstFired);
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void EmitFromShape(int count, float headStart)
    {
        if (count <= 0) return;
        var random = Random;
        var transform = Transform;
        bool local = SimulationSpace == ParticleSpace.Local;
        Vector3 origin = transform.Position;
        Quaternion rotation = transform.Rotation;
        Vector3 scale = ScaleWithObject ? transform.LossyScale : Vector3.One;
        float uniform = ScaleWithObject ? (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f : 1f;
        var colors = StartColors;

        for (int c = 0; c < count; c++)
        {
            if (_count == _particles.Length)
            {
                int limit = Math.Max(1, MaxParticles);
                if (_count >= limit) break;
                Resize(Math.Min(limit, Math.Max(_count * 2, 8)));
            }
            ShapePoint(random, out Vector3 offset, out Vector3 direction);
            if (DirectionSpread > 0f)
            {
                Vector3 mixed = Vector3.Lerp(direction, RandomUnit(random), Math.Clamp(DirectionSpread, 0f, 1f));
                if (mixed.LengthSquared() > 1e-8f) direction = Vector3.Normalize(mixed);
            }
            offset = Vector3.Transform(offset, ShapeRotation) * scale;
            direction = Vector3.Transform(direction, ShapeRotation);

            float speed = StartSpeed.Pick(random) * uniform;
            ref Particle p = ref _particles[_count++];
            if (local)
            {
                p.Position = offset;
                p.Velocity = direction * speed;
            }
            else
            {
                p.Position = origin + Vector3.Transform(offset, rotation);
                p.Velocity = Vector3.Transform(direction, rotation) * speed;
            }
            p.Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-4f);
            p.StartSize = StartSize.Pick(random) * uniform;
            p.StartColor = colors is { Length: > 0 } ? colors[random.Range(0, colors.Length - 1)] : StartColor;
            p.Rotation = StartRotation.Pick(random) * (MathF.PI / 180f);
            p.AngularVelocity = RotationSpeed.Pick(random) * (MathF.PI / 180f);
            p.Age = headStart;
            p.Position += p.Velocity * headStart;
            ApplyOverLife(ref p);
        }
    }

    private void ShapePoint(GameRandom random, out Vector3 offset, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                direction = RandomUnit(random);
                offset = direction * (ShapeRadius * MathF.Cbrt(random.Value));
                break;
            }
            case ParticleShape.Cone:
            {
                float phi = random.Range(0f, MathF.Tau);
                float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
                float z = random.Range(cosMax, 1f);
                float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                (float sin, float cos) = MathF.SinCos(phi);
                direction = new Vector3(ring * cos, ring * sin, z);
                float r = ShapeRadius * MathF.Sqrt(random.Value);
                offset = new Vector3(r * cos, r * sin, 0f);
                break;
            }
            case ParticleShape.Box:
            {
                offset = new Vector3(
                    random.Range(-0.5f, 0.5f) * BoxSize.X,
                    random.Range(-0.5f, 0.5f) * BoxSize.Y,
                    random.Range(-0.5f, 0.5f) * BoxSize.Z);
                direction = Rotations.Forward;
                break;
            }
            default:
            {
                offset = Vector3.Zero;
                direction = RandomUnit(random);
                break;
            }
        }
    }

    private static Vector3 RandomUnit(GameRandom random)
    {
        float z = random.Range(-1f, 1f);
        float phi = random.Range(0f, MathF.Tau);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        (float sin, float cos) = MathF.SinCos(phi);
        return new Vector3(ring * cos, ring * sin, z);
    }

    private void DeliverCollisions()
    {
        _listeners.Clear();
        SceneObject.GetBehaviours(_listeners);
        if (_listeners.Count == 0) return;

        // Group the strikes by struck object (first-strike order), keeping their order within each group.
        int n = _hitCount;
        Array.Clear(_grouped, 0, n);
        int written = 0;
        for (int i = 0; i < n; i++)
        {
            if (_grouped[i]) continue;
            SceneObject? other = _hits[i].Other;
            for (int j = i; j < n; j++)
            {
                if (_grouped[j] || !ReferenceEquals(_hits[j].Other, other)) continue;
                _grouped[j] = true;
                _groupedHits[written++] = _hits[j];
            }
        }
        (_hits, _groupedHits) = (_groupedHits, _hits);

        int start = 0;
        while (start < n)
        {
            SceneObject? other = _hits[start].Other;
            int end = start + 1;
            while (end < n && ReferenceEquals(_hits[end].Other, other)) end++;
            var span = new ReadOnlySpan<ParticleCollision>(_hits, start, end - start);
            for (int l = 0; l < _listeners.Count; l++)
            {
                var listener = _listeners[l];
                if (listener is Behaviour { IsActiveAndEnabled: false }) continue;
                try
                {
                    listener.OnParticleCollision(this, other, span);
                }
                catch (Exception e)
                {
                    if (listener is Behaviour b) Runtime.ReportException(b, nameof(IParticleCollisionListener.OnParticleCollision), e);
                    else Runtime.ReportException("particle collision listener of " + Name, e);
                }
            }
            start = end;
        }
    }
}
