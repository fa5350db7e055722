/*
 * Times the effects code in two ways: by calling the particle systems and the trail directly, and
 * by letting one runtime tick drive the frame. Setup builds the scene, plays it until births and
 * deaths balance, and throws if the expected load is not there. Both benchmarks advance the same
 * frame counter, which alone decides where the moving objects stand, so each call carries the
 * motion on from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Bench.Rendering;

/// <summary>
/// A busy effects frame: four particle systems of about 200 live particles each (a plain stream, one that
/// bounces on the floor and reports every strike to a listener, one simulated in its moving object's frame,
/// one with a palette, spin and drag), plus a trail following a moving object.
/// </summary>
[MemoryDiagnoser]
public class ParticleFrameBenchmark
{
    private const float Frame = 1f / 60f;

    private sealed class StrikeCounter : Behaviour, IParticleCollisionListener
    {
        public int Strikes;

        /// <summary>
        /// One call can carry several hits, so the count grows by the span's length. Setup reads it
        /// to prove that collisions really ran.
        /// </summary>
        public void OnParticleCollision(ParticleSystem system, SceneObject? other, ReadOnlySpan<ParticleCollision> hits) =>
            Strikes += hits.Length;
    }

    private SceneRuntime _runtime = null!;
    /// <summary>
    /// Order matters: both benchmarks move the local-space system by its index, 2.
    /// </summary>
    private ParticleSystem[] _systems = null!;
    private TrailRenderer _trail = null!;
    private StrikeCounter _counter = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime(new RuntimeOptions { Seed = 1 });
        _runtime.BeginBuild();
        var stream = Stream("stream", ParticleShape.Cone);
        var bouncing = Stream("bouncing", ParticleShape.Sphere);
        bouncing.GravityMultiplier = 1f;
        bouncing.CollisionsEnabled = true;
        bouncing.FloorHeight = -0.5f;
        bouncing.CollisionBounce = 0.5f;
        _counter = bouncing.SceneObject.AddBehaviour<StrikeCounter>();
        var local = Stream("local", ParticleShape.Cone);
        local.SimulationSpace = ParticleSpace.Local;
        var confetti = Stream("palette", ParticleShape.Box);
        confetti.StartColors = new[] { new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1), new Vector4(0, 0, 1, 1) };
        confetti.RotationSpeed = new ParticleRange(-360f, 360f);
        confetti.Drag = 1f;
        confetti.GravityMultiplier = 0.2f;
        _systems = new[] { stream, bouncing, local, confetti };

        _trail = _runtime.Create("trail").AddBehaviour<TrailRenderer>();
        _trail.SegmentLifetime = 0.5f;
        _runtime.EndBuild();

        // 180 frames are 3 s, three particle lifetimes, so the counts have levelled off before
        // they are checked.
        for (int i = 0; i < 180; i++) Advance();
        foreach (var system in _systems)
            if (system.ParticleCount < 190) throw new InvalidOperationException($"{system.Name} holds {system.ParticleCount} particles");
        if (_counter.Strikes == 0) throw new InvalidOperationException("the bouncing stream should strike the floor");
    }

    private ParticleSystem Stream(string name, ParticleShape shape)
    {
        var system = _runtime.Create(name).AddBehaviour<ParticleSystem>();
        system.Looping = true;
        // 200 births a second times a 1 s life settles near 200 live particles; the cap of 256
        // leaves headroom, so it does not hold the count down.
        system.RateOverTime = 200f;
        system.StartLifetime = 1f;
        system.MaxParticles = 256;
        system.Shape = shape;
        system.ShapeRadius = 0.3f;
        system.StartSpeed = new ParticleRange(1f, 2f);
        system.SizeOverLifeEnd = 0.2f;
        system.ColorOverLifeEnd = new Vector4(1, 1, 1, 0);
        return system;
    }

    [Benchmark(Description = "4 particle systems x 200 live + a trail, one frame")]
    public void Advance()
    {
        _frame++;
        // At 0.05 radians a frame a full circle takes about 126 frames, and the trail's object, at
        // radius 3, moves about 0.15 units each frame.
        float angle = _frame * 0.05f;
        _systems[2].Transform.Position = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        _trail.Transform.Position = new Vector3(MathF.Cos(angle) * 3f, 0.05f, MathF.Sin(angle) * 3f);
        // Time is worked out from the frame count rather than summed, so rounding does not build
        // up: frame 180 gives 3 s.
        double now = _frame * (double)Frame;
        foreach (var system in _systems) system.Advance(Frame);
        _trail.Record(_trail.Transform.Position, now);
    }

    [Benchmark(Description = "whole frame (Tick) with the same effects")]
    public void WholeFrame()
    {
        _frame++;
        float angle = _frame * 0.05f;
        _systems[2].Transform.Position = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        _trail.Transform.Position = new Vector3(MathF.Cos(angle) * 3f, 0.05f, MathF.Sin(angle) * 3f);
        // Here the tick is the only call after the moves; nothing is advanced or recorded by hand.
        _runtime.Tick(Frame);
    }
}
