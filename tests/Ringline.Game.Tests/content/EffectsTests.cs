/*
 * Clones the game's particle effects into fresh runtimes, ticks them at 60 frames a second and
 * reads back particle counts, velocities and lifetimes. One-shot effects share a table of names
 * and time limits and must destroy themselves. Confetti and sweat go on until hidden or stopped
 * and must outlive that, so they have tests of their own. The sweat test also adds a listener that
 * turns each collision into a splash clone.
 */
using Ringline.Engine.Storage;
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Particles;

namespace Ringline.Game.Tests.content;

public class EffectsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Rows carry names because xUnit can show a string for each case; the test turns the name back
    /// into a template.
    /// </summary>
    public static TheoryData<string, float> OneShots => new()
    {
        // name, the latest it may still be alive (seconds)
        { nameof(Effects.GainGlow), 2f },
        { nameof(Effects.LossBurst), 1.5f },
        { nameof(Effects.BlowSpark), 1f },
        { nameof(Effects.DropPuff), 1.5f },
        { nameof(Effects.PickupBurstGreen), 1f },
        { nameof(Effects.PickupBurstRed), 1f },
        { nameof(Effects.SweatSplash), 1f },
        { nameof(Effects.PunchSmoke), 2f },
        { nameof(Effects.UpgradeSparkle), 3f },
    };

    /// <summary>
    /// The last arm takes UpgradeSparkle and also any name not listed, so a new row without its own
    /// arm would test the sparkle instead.
    /// </summary>
    private static Template ByName(string name) => name switch
    {
        nameof(Effects.GainGlow) => Effects.GainGlow,
        nameof(Effects.LossBurst) => Effects.LossBurst,
        nameof(Effects.BlowSpark) => Effects.BlowSpark,
        nameof(Effects.DropPuff) => Effects.DropPuff,
        nameof(Effects.PickupBurstGreen) => Effects.PickupBurstGreen,
        nameof(Effects.PickupBurstRed) => Effects.PickupBurstRed,
        nameof(Effects.SweatSplash) => Effects.SweatSplash,
        nameof(Effects.PunchSmoke) => Effects.PunchSmoke,
        _ => Effects.UpgradeSparkle,
    };

    /// <summary>Clones an effect onto a boxer the way a power change does: turned about x, under the boxer, scale 4.</summary>
    private static SceneObject CloneOnBoxer(SceneRuntime rt, Template effect, SceneObject boxer, float raise, float xDegrees)
    {
        var clone = effect.Clone(rt, boxer.Transform.Position + new Vector3(0, raise, 0), Rotations.Euler(xDegrees, 0, 0));
        // Keeping the world pose preserves the raise and turn given to Clone. The scale is set
        // afterwards, so it is 4 relative to the boxer whatever parenting did to it.
        clone.Transform.SetParent(boxer.Transform, keepWorld: true);
        clone.Transform.LocalScale = new Vector3(4f);
        return clone;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_an_impact_shows_its_sparks_without_the_flash(bool reduced)
    {
        var rt = new SceneRuntime();
        // Set before the clone is made, so the effect starts out under the setting.
        rt.Settings.SetBool(SettingKeys.ReducedMotion, reduced);
        var spark = Effects.BlowSpark.Clone(rt, new Vector3(0, 1.5f, 0), Quaternion.Identity);
        for (int i = 0; i < 3; i++) rt.Tick(Frame);
        var flash = spark.Transform.Find("Flash")!.SceneObject.GetBehaviour<ParticleSystem>()!;
        // One line covers both cases: with reduced motion the flash must have no particles,
        // without it at least one.
        Assert.Equal(reduced, flash.ParticleCount == 0);
        Assert.True(spark.GetBehaviour<ParticleSystem>()!.ParticleCount > 0, "the sparks fly either way");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_effect_shows_particles_and_then_destroys_itself_in_time(string name, float latest)
    {
        var rt = new SceneRuntime();
        var boxer = rt.Create("boxer");
        boxer.Transform.Position = new Vector3(1, 0, 2);
        SceneObject clone = name switch
        {
            nameof(Effects.GainGlow) => CloneOnBoxer(rt, Effects.GainGlow, boxer, 0f, -90f),
            nameof(Effects.LossBurst) => CloneOnBoxer(rt, Effects.LossBurst, boxer, 5f, 90f),
            nameof(Effects.DropPuff) => Effects.DropPuff.Clone(rt, new Vector3(0, 0.3f, 0), Rotations.Euler(-90, 0, 0)),
            nameof(Effects.SweatSplash) => Effects.SweatSplash.Clone(rt, new Vector3(0.2f, 0, 0.1f), Quaternion.Identity),
            _ => ByName(name).Clone(rt, new Vector3(0, 1.7f, 0), Quaternion.Identity),
        };
        // The same half size that Splasher gives its splashes.
        if (name == nameof(Effects.SweatSplash)) clone.Transform.LocalScale = new Vector3(0.5f);
        // Fetched before the loop, because the count is still read after the tick in which the
        // clone is destroyed.
        var system = clone.GetBehaviour<ParticleSystem>()!;

        int most = 0;
        int frames = 0;
        // The cap of 600 frames, 10 s, keeps an effect that never ends from hanging the test; the
        // Exists check below then fails.
        while (SceneObject.Exists(clone) && frames < 600)
        {
            rt.Tick(Frame);
            frames++;
            most = Math.Max(most, system.ParticleCount);
        }

        Assert.False(SceneObject.Exists(clone));
        // An effect gone after 48 frames has lived 0.80 s, which passes a limit of 1 s.
        Assert.True(frames * Frame <= latest, $"{name} lived {frames * Frame:0.00} s");
        Assert.True(most >= 5, $"{name} showed at most {most} particles");
        Assert.Equal(0, rt.ExceptionCount);
        // Destroying the object must also take its system out of the runtime's registry.
        Assert.Empty(ParticleRegistry.Of(rt).Systems.ToArray());
        // GainGlow and LossBurst are children of the boxer, and their end must not take the parent
        // with them.
        Assert.True(SceneObject.Exists(boxer));
    }

    [Fact]
    public void The_gain_glow_rises_and_the_loss_burst_falls_when_cloned_onto_a_boxer()
    {
        var rt = new SceneRuntime(new RuntimeOptions { Seed = 3 });
        var boxer = rt.Create("boxer");
        var gain = CloneOnBoxer(rt, Effects.GainGlow, boxer, 0f, -90f).GetBehaviour<ParticleSystem>()!;
        var loss = CloneOnBoxer(rt, Effects.LossBurst, boxer, 5f, 90f).GetBehaviour<ParticleSystem>()!;
        for (int i = 0; i < 6; i++) rt.Tick(Frame);

        // Gain velocities are turned by the system's rotation before their height is read, while
        // the loss particles below are read directly as world values. Their upper bound of 5.01 is
        // the raise of 5 plus a small margin.
        Assert.All(gain.Particles.ToArray(), p => Assert.True(Vector3.Transform(p.Velocity, gain.Transform.Rotation).Y > 0f));
        Assert.All(loss.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f));
        Assert.All(loss.Particles.ToArray(), p => Assert.InRange(p.Position.Y, 2f, 5.01f));
    }

    [Fact]
    public void Confetti_rains_while_shown_keeps_going_and_clears_when_hidden()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var confetti = Effects.Confetti.Clone(rt);
        confetti.Transform.Position = new Vector3(0, 6, 0);
        // Hidden before the build ends, so half a second of ticks must produce no pieces.
        confetti.SetActive(false);
        rt.EndBuild();
        var rain = confetti.GetBehaviour<ParticleSystem>()!;
        for (int i = 0; i < 30; i++) rt.Tick(Frame);
        Assert.Equal(0, rain.ParticleCount);

        confetti.SetActive(true);
        for (int i = 0; i < 600; i++) rt.Tick(Frame);
        Assert.True(rain.IsPlaying);
        Assert.True(rain.ParticleCount > 200, $"{rain.ParticleCount} pieces after 10 s");
        float meanFall = 0f;
        foreach (var piece in rain.Particles) meanFall += piece.Velocity.Y;
        // The average is tested because single pieces may flutter; together they must sink faster
        // than 0.3 units a second.
        Assert.True(meanFall / rain.ParticleCount < -0.3f);
        Assert.True(new HashSet<Vector4>(rain.Particles.ToArray().Select(p => p.StartColor)).Count >= 5);

        confetti.SetActive(false);
        // No tick comes between hiding and this check, so the pieces must be cleared at once.
        Assert.Equal(0, rain.ParticleCount);
        confetti.SetActive(true);
        // Stopping, unlike hiding, leaves the object active. The rain must die out within 60
        // ticks, and its object must remain, unlike that of a one-shot.
        rain.Stop();
        for (int i = 0; i < 60; i++) rt.Tick(Frame);
        Assert.False(rain.IsAlive);
        Assert.True(SceneObject.Exists(confetti));
    }

    /// <summary>Splashes where the sweat lands, like the practice scene does with the drops' collision events.</summary>
    private sealed class Splasher : Behaviour, IParticleCollisionListener
    {
        public readonly List<SceneObject> Splashes = new();
        /// <summary>
        /// One buffer serves all calls, filled by GetCollisionEvents with the hits on the given
        /// object.
        /// </summary>
        private readonly List<ParticleCollision> _events = new();

        public void OnParticleCollision(ParticleSystem system, SceneObject? other, ReadOnlySpan<ParticleCollision> hits)
        {
            system.GetCollisionEvents(other, _events);
            foreach (var hit in _events)
            {
                var splash = Clone(Effects.SweatSplash, hit.Intersection, Quaternion.Identity);
                splash.Transform.LocalScale = new Vector3(0.5f);
                // A one-shot splash ends by itself within 1 s, so this delayed destroy is only an
                // upper bound. Splashes keeps the references, which is why the test filters them
                // with Exists.
                Destroy(splash, 3f);
                Splashes.Add(splash);
            }
        }
    }

    [Fact]
    public void Sweat_waits_to_be_played_then_splashes_on_the_floor_until_stopped()
    {
        var rt = new SceneRuntime();
        var head = rt.Create("head");
        head.Transform.Position = new Vector3(0.5f, 1.7f, -0.5f);
        var sweatObject = Effects.SweatDrops.Clone(rt, head.Transform.Position, Quaternion.Identity, head.Transform);
        var sweat = sweatObject.GetBehaviour<ParticleSystem>()!;
        var splasher = sweatObject.AddBehaviour<Splasher>();
        for (int i = 0; i < 60; i++) rt.Tick(Frame);
        Assert.False(sweat.IsAlive);

        sweat.Play();
        for (int i = 0; i < 180; i++) rt.Tick(Frame);
        Assert.True(splasher.Splashes.Count >= 10, $"{splasher.Splashes.Count} splashes in 3 s");
        // No floor object is built here, yet the drops must land at height 0, to four decimals.
        Assert.All(splasher.Splashes.Where(SceneObject.Exists), s => Assert.Equal(0f, s.Transform.Position.Y, 4));

        sweat.Stop();
        // Five seconds outlast both the drops still falling and the 3 s limit on the last splash.
        for (int i = 0; i < 300; i++) rt.Tick(Frame);
        Assert.False(sweat.IsAlive);
        Assert.True(SceneObject.Exists(sweatObject));
        Assert.DoesNotContain(splasher.Splashes, SceneObject.Exists);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
