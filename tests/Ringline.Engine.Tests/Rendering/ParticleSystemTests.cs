/*
 * Checks how particle systems emit, age, move, stop and clean up. Systems come from
 * ParticleScene.Build, which sets their fields before they go live, and time moves only through
 * rt.Tick or ParticleScene.Run, in steps of 1/60 s. A system starts playing by itself once built,
 * and its first tick emits the time-zero burst at the end of the frame, so ageing and falling are
 * counted from the frame after. Frame counts are chosen to land clearly before or after the end of
 * a cycle or a lifetime, so changing a duration means working them out again.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Matches the step used by ParticleScene.Run, so single ticks and runs add up to whole frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_burst_played_again_while_its_particles_live_shows_both_up_to_the_cap()
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Duration = 0.1f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 22) };
            p.MaxParticles = 50;
            p.StartLifetime = 1f;
        });
        rt.Tick(Frame);
        Assert.Equal(22, ps.ParticleCount);
        // Each round takes 9 frames, so the third burst comes about 0.3 s in, well inside the 1 s
        // lifetime: nothing has died when the cap is met.
        for (int replay = 0; replay < 2; replay++)
        {
            ParticleScene.Run(rt, 8); // the cycle is over, the first particles live on
            Assert.False(ps.IsPlaying);
            ps.Play();
            rt.Tick(Frame);
        }
        Assert.Equal(50, ps.ParticleCount); // 22 + 22 + the 6 the cap leaves room for
    }

    [Fact]
    public void An_effect_made_after_another_went_takes_over_its_particle_memory()
    {
        var rt = new SceneRuntime();
        ParticleSystem Spark() => ParticleScene.Build(rt, p =>
        {
            p.Duration = 0.1f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 400) };
            p.MaxParticles = 500;
            p.StartLifetime = 0.2f;
            p.StopAction = ParticleStopAction.DestroyObject;
        }, "Spark");
        var first = Spark();
        // The run of 0.5 s outlasts the 0.1 s cycle plus the 0.2 s lifetime, so the first effect
        // has given up its memory before measuring starts.
        ParticleScene.Run(rt, 30); // played out and destroyed
        Assert.False(SceneObject.Exists(first.SceneObject));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = Spark();
        // The measurement includes a tick because the burst is emitted there, not in the build.
        rt.Tick(Frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(400, second.ParticleCount);
        // 400 particles take over 30 kB; the new object and its behaviour take a few hundred bytes.
        Assert.True(bytes < 8 * 1024, $"the second effect allocated {bytes} bytes");
    }

    /// <summary>
    /// The last case asks for 150 with room for 100, so the cap decides; the first two stay under
    /// it and emit their full count.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 1)]
    [InlineData(25, 100, 25)]
    [InlineData(150, 100, 100)]
    public void A_burst_emits_its_count_up_to_the_cap_then_the_system_dies_and_destroys_its_object(int burst, int max, int expected)
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Duration = 0.2f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, burst) };
            p.MaxParticles = max;
            p.StartLifetime = 0.5f;
            p.StopAction = ParticleStopAction.DestroyObject;
        });
        var obj = ps.SceneObject;

        rt.Tick(Frame);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        ParticleScene.Run(rt, 24); // 0.4 s: the cycle has ended, the particles still live
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(SceneObject.Exists(obj));

        // Frame 35 is at 0.58 s, past the 0.5 s lifetime, so the last particles are gone and only
        // then does the stop action take the object.
        ParticleScene.Run(rt, 10);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.False(SceneObject.Exists(obj));
        Assert.DoesNotContain(ps, ParticleRegistry.Of(rt).Systems.ToArray());
    }

    [Fact]
    public void Without_a_stop_action_a_finished_system_stays_and_can_play_again()
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Duration = 0.1f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 3) };
            p.StartLifetime = 0.1f;
        });
        ParticleScene.Run(rt, 30);
        Assert.False(ps.IsAlive);
        Assert.True(SceneObject.Exists(ps.SceneObject));

        ps.Play();
        rt.Tick(Frame);
        Assert.Equal(3, ps.ParticleCount);
    }

    /// <summary>
    /// The rates cover both less and more than one particle a frame: 10 gives one in six frames, 30
    /// one in two, 120 two a frame.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(120f)]
    public void A_continuous_system_emits_its_rate_per_second(float rate)
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Duration = 5f;
            p.RateOverTime = rate;
            p.StartLifetime = 10f;
            p.MaxParticles = 1000;
        });
        // With at most about 240 particles by 2 s, a 10 s lifetime and a cap of 1000, the count
        // equals what was emitted.
        ParticleScene.Run(rt, 60);
        Assert.InRange(ps.ParticleCount, rate - 1, rate + 1);
        ParticleScene.Run(rt, 60);
        Assert.InRange(ps.ParticleCount, 2 * rate - 1, 2 * rate + 1);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_every_cycle_and_a_finite_one_does_not()
    {
        var rt = new SceneRuntime();
        ParticleSystem Make(bool looping) => ParticleScene.Build(rt, p =>
        {
            p.Duration = 0.5f;
            p.Looping = looping;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 2) };
            p.StartLifetime = 10f;
        });
        var looping = Make(true);
        var once = Make(false);
        ParticleScene.Run(rt, 70); // 1.17 s: cycles start at 0, 0.5 and 1.0
        // Bursts at 0, 0.5 and 1.0 give 5 each, those at 0.25 and 0.75 give 2 each, and the one
        // due at 1.25 has not come: 19.
        Assert.Equal(5 + 2 + 5 + 2 + 5, looping.ParticleCount);
        Assert.True(looping.IsPlaying);
        Assert.Equal(7, once.ParticleCount);
        Assert.False(once.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void Gravity_accelerates_particles_down_by_its_multiplier(float multiplier)
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 0f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
            p.GravityMultiplier = multiplier;
            p.StartLifetime = 5f;
        });
        ps.Transform.Position = new Vector3(1, 3, 2);
        rt.Tick(Frame); // emitted at the end of this frame
        ParticleScene.Run(rt, 30);

        var particle = ps.Particles[0];
        // Thirty steps of 1/60 s make half a second, so a multiplier of 2 ends at one full gravity
        // downward and -0.5 at a quarter of it upward.
        float expectedSpeed = -ParticleSystem.StandardGravity * multiplier * 30 * Frame;
        Assert.Equal(expectedSpeed, particle.Velocity.Y, 3);
        Assert.Equal(0f, particle.Velocity.X, 5);
        Assert.Equal(0f, particle.Velocity.Z, 5);
        // Compares directions only: a positive multiplier must leave the particle below its start
        // at 3, a negative one above it.
        Assert.Equal(MathF.Sign(multiplier), MathF.Sign(3f - particle.Position.Y));
        Assert.Equal(1f, particle.Position.X, 5);
    }

    [Fact]
    public void Size_and_colour_follow_their_over_life_multipliers()
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.SizeOverLifeStart = 1f;
            p.SizeOverLifeEnd = 0f;
            p.StartColor = new Vector4(1f, 0.5f, 0f, 1f);
            p.ColorOverLifeStart = Vector4.One;
            p.ColorOverLifeEnd = new Vector4(0f, 1f, 1f, 0f);
        });
        rt.Tick(Frame);
        Assert.Equal(2f, ps.Particles[0].Size, 5);
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 1f), ps.Particles[0].Color);

        ParticleScene.Run(rt, 15); // a quarter of its life
        var quarter = ps.Particles[0];
        Assert.Equal(0.25f, quarter.NormalizedAge, 3);
        // Start size times the multiplier at this age: 2 * (1 - 0.25) = 1.5. Colour works per
        // channel, so X is 1 * 0.75 and Y keeps 0.5 because its multiplier stays at 1.
        Assert.Equal(1.5f, quarter.Size, 3);
        Assert.Equal(0.75f, quarter.Color.X, 3);
        Assert.Equal(0.5f, quarter.Color.Y, 3);
        Assert.Equal(0.75f, quarter.Color.W, 3);

        ParticleScene.Run(rt, 30);
        var late = ps.Particles[0];
        Assert.Equal(0.5f, late.Size, 3);
        Assert.Equal(0.25f, late.Color.W, 3);
    }

    [Fact]
    public void A_palette_gives_each_particle_one_of_its_colours()
    {
        // The fixed seed makes the draws repeat from run to run, so the check that 60 draws hit
        // the three colours does not hang on chance.
        var rt = new SceneRuntime(new RuntimeOptions { Seed = 7 });
        var palette = new[] { new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1), new Vector4(0, 0, 1, 1) };
        var ps = ParticleScene.Build(rt, p =>
        {
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 60) };
            p.StartColors = palette;
        });
        rt.Tick(Frame);
        var seen = new HashSet<Vector4>();
        foreach (var particle in ps.Particles)
        {
            Assert.Contains(particle.StartColor, palette);
            seen.Add(particle.StartColor);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Stop_ends_emission_keeps_or_clears_the_live_particles_and_Play_starts_again()
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Looping = true;
            p.RateOverTime = 60f;
            p.StartLifetime = 10f;
        });
        ParticleScene.Run(rt, 30);
        // At 60 per second the half second emits about 30, and with a 10 s lifetime none die of
        // age during the test, so the count changes only through emission or clearing.
        int before = ps.ParticleCount;
        Assert.True(before > 20);

        float cycle = ps.PlaybackTime;
        ps.Play(); // already playing: nothing restarts
        Assert.Equal(cycle, ps.PlaybackTime);

        ps.Stop();
        ParticleScene.Run(rt, 30);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.Equal(before, ps.ParticleCount);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        ParticleScene.Run(rt, 30);
        Assert.True(ps.ParticleCount > 20);
    }

    [Fact]
    public void Hiding_clears_without_the_stop_action_and_showing_plays_again()
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Looping = true;
            p.RateOverTime = 30f;
            p.StartLifetime = 5f;
            p.StopAction = ParticleStopAction.DestroyObject;
        });
        ParticleScene.Run(rt, 30);
        // Hiding empties a system whose stop action would destroy its object, so an object that
        // still exists shows that clearing this way is not treated as finishing.
        ps.SceneObject.SetActive(false);
        ParticleScene.Run(rt, 5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(SceneObject.Exists(ps.SceneObject));

        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        ParticleScene.Run(rt, 30);
        // Half a second at 30 per second is about 15; particles kept from before hiding would have
        // doubled it.
        Assert.InRange(ps.ParticleCount, 14, 16);
    }

    [Fact]
    public void Local_particles_follow_their_object_and_world_particles_stay()
    {
        var rt = new SceneRuntime();
        ParticleSystem Make(ParticleSpace space) => ParticleScene.Build(rt, p =>
        {
            p.SimulationSpace = space;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 0f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
            p.StartLifetime = 5f;
        });
        var local = Make(ParticleSpace.Local);
        var world = Make(ParticleSpace.World);
        // Emits both particles at the origin before the objects move; moving first would place the
        // world particle at 3 as well.
        rt.Tick(Frame);
        local.Transform.Position = new Vector3(3, 0, 0);
        world.Transform.Position = new Vector3(3, 0, 0);
        rt.Tick(Frame);
        Assert.Equal(new Vector3(3, 0, 0), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void A_cone_aims_along_the_objects_forward_and_the_objects_scale_scales_speed_and_size()
    {
        var rt = new SceneRuntime();
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 20f;
            p.StartSpeed = 1f;
            p.StartSize = 0.1f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 50) };
        });
        ps.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f); // forward turned to point up
        ps.Transform.LocalScale = new Vector3(4f);
        rt.Tick(Frame);
        foreach (var particle in ps.Particles)
        {
            Assert.Equal(4f, particle.Velocity.Length(), 3);
            Assert.Equal(0.4f, particle.Size, 4);
            // The clamp guards Acos, since rounding can push the dot product of two unit vectors
            // just past 1, which would give NaN.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(particle.Velocity), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle <= 20.01f, $"angle {angle}");
        }
    }
}

/// <summary>Builds particle systems the way a scene or a template does: fields set before the object goes live.</summary>
internal static class ParticleScene
{
    /// <summary>
    /// Between BeginBuild and EndBuild the object is not yet live, so set can change the fields
    /// before the system starts to play; the caller can still move the object afterwards, before
    /// the first tick.
    /// </summary>
    public static ParticleSystem Build(SceneRuntime rt, Action<ParticleSystem> set, string name = "fx")
    {
        rt.BeginBuild();
        var obj = rt.Create(name);
        var system = obj.AddBehaviour<ParticleSystem>();
        set(system);
        rt.EndBuild();
        return system;
    }

    /// <summary>
    /// Ticks the whole runtime, so other systems in it age by the same frames; 30 frames are half a
    /// second.
    /// </summary>
    public static void Run(SceneRuntime rt, int frames)
    {
        for (int i = 0; i < frames; i++) rt.Tick(1f / 60f);
    }
}
