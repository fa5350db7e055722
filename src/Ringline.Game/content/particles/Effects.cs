using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Particles;

/// <summary>
/// The game's particle effects, sized for a ring seen from about ten units away. One-shot effects end
/// themselves (they destroy their object once their last particle dies), so code that clones them may also
/// destroy them later without harm. Confetti and sweat loop until the game stops or hides them.
/// </summary>
public static class Effects
{
    private static readonly Quaternion Upward = Rotations.Euler(-90f, 0f, 0f);

    private static readonly Vector4[] GreenPalette = [new(0.35f, 1f, 0.45f, 1f), new(0.7f, 1f, 0.5f, 1f), new(0.15f, 0.9f, 0.55f, 1f)];

    private static readonly Vector4[] RedPalette = [new(1f, 0.18f, 0.12f, 1f), new(1f, 0.42f, 0.2f, 1f), new(0.85f, 0.05f, 0.12f, 1f)];

    private static readonly Vector4[] SparkPalette = [new(1f, 1f, 0.88f, 1f), new(1f, 0.9f, 0.45f, 1f), new(1f, 0.74f, 0.3f, 1f)];

    private static readonly Vector4[] DustPalette = [new(0.58f, 0.49f, 0.39f, 0.8f), new(0.47f, 0.4f, 0.32f, 0.75f)];

    private static readonly Vector4[] ConfettiPalette =
    [
        new(0.95f, 0.2f, 0.25f, 1f), new(1f, 0.8f, 0.15f, 1f), new(0.2f, 0.75f, 0.3f, 1f),
        new(0.2f, 0.55f, 1f, 1f), new(0.75f, 0.3f, 0.95f, 1f), new(1f, 0.5f, 0.8f, 1f),
    ];

    private static readonly Vector4[] SweatPalette = [new(0.7f, 0.88f, 1f, 0.9f), new(0.85f, 0.95f, 1f, 0.85f)];

    private static readonly Vector4[] UpgradePalette = [new(1f, 0.85f, 0.25f, 1f), new(1f, 0.95f, 0.6f, 1f), new(0.45f, 1f, 0.5f, 1f)];

    /// <summary>
    /// Green sparkle rising around a boxer who gains power. Made to be cloned at the boxer's feet turned −90° about x
    /// (its forward pointing up), put under the boxer and scaled by 4; it follows the boxer and ends in about 1.5 s.
    /// </summary>
    public static Template GainGlow { get; } = BuildGainGlow();

    /// <summary>
    /// Red burst falling onto a boxer who loses power. Made to be cloned 5 above the boxer turned +90° about x (its
    /// forward pointing down), put under the boxer and scaled by 4; it ends in about a second.
    /// </summary>
    public static Template LossBurst { get; } = BuildLossBurst();

    /// <summary>White-yellow spark and flash where a blow lands on a head; ends in about 0.4 s.</summary>
    public static Template BlowSpark { get; } = BuildBlowSpark();

    /// <summary>Dust puff where a block first lands, rising along its forward; cloned turned −90° about x. Ends within a second.</summary>
    public static Template DropPuff { get; } = BuildDropPuff();

    /// <summary>Green burst where a boxer takes a green block; ends in about 0.6 s.</summary>
    public static Template PickupBurstGreen { get; } =
        BuildPickupBurst("PickupBurstGreen", GreenPalette, new Vector4(0.6f, 1f, 0.6f, 0.85f));

    /// <summary>Red burst where a boxer takes a red block; ends in about 0.6 s.</summary>
    public static Template PickupBurstRed { get; } =
        BuildPickupBurst("PickupBurstRed", RedPalette, new Vector4(1f, 0.55f, 0.45f, 0.85f));

    /// <summary>
    /// Confetti raining over the ring for as long as it is shown. Place it about 6 above the ring's centre and build it
    /// hidden: showing the object starts the rain, hiding it clears it; <c>Play</c> and <c>Stop</c> on its
    /// <see cref="ParticleSystem"/> work as well (a stopped rain lets the last pieces fall).
    /// </summary>
    public static Template Confetti { get; } = BuildConfetti();

    /// <summary>
    /// Sweat drops flying off a boxer's head and falling to the floor (world height 0), where each strike is reported
    /// to the object's particle collision listeners and the drop ends. Loops once played; the game plays and stops it.
    /// To let drops strike other things, set <c>CollideWithWorld</c> and a <c>CollisionMask</c> without the boxer's layers.
    /// </summary>
    public static Template SweatDrops { get; } = BuildSweatDrops();

    /// <summary>A small upward splash where a sweat drop lands; ends in about 0.4 s.</summary>
    public static Template SweatSplash { get; } = BuildSweatSplash();

    /// <summary>Pale smoke puff where a punch meets the practice bag; ends in about 1.2 s.</summary>
    public static Template PunchSmoke { get; } = BuildPunchSmoke();

    /// <summary>Gold and green fountain after an upgrade is bought; ends in about 2 s.</summary>
    public static Template UpgradeSparkle { get; } = BuildUpgradeSparkle();

    // Sizes and speeds of the glow and the loss burst are for scale 1; the game scales those clones by 4.
    private static Template BuildGainGlow() => EffectBuilder.OneShot("GainGlow", duration: 0.5f, burst: 16)
        .FollowsObject().Additive().Emitting(50f, maxParticles: 100).Cone(12f, radius: 0.12f)
        .Speed(0.35f, 0.7f).Lifetime(0.6f, 1f).Size(0.03f, 0.06f).Colors(GreenPalette)
        .Air(gravity: -0.05f, drag: 0.5f).ShrinksTo(0.2f).FadesOut().ToTemplate();

    private static Template BuildLossBurst() => EffectBuilder.OneShot("LossBurst", duration: 0.15f, burst: 28)
        .Cone(22f, radius: 0.15f).Speed(1.6f, 2.4f).Lifetime(0.35f, 0.55f).Size(0.035f, 0.07f).Colors(RedPalette)
        .Air(gravity: 0.6f, drag: 0.5f).ShrinksTo(0.4f).FadesOut().ToTemplate();

    private static Template BuildBlowSpark() => EffectBuilder.OneShot("BlowSpark", duration: 0.1f, burst: 22)
        .Point().Speed(2.5f, 5f).Lifetime(0.15f, 0.3f).Size(0.05f, 0.11f).Colors(SparkPalette).Additive()
        .Air(gravity: 0.8f, drag: 4f).ShrinksTo(0.3f).EndsAs(new Vector4(1f, 0.7f, 0.4f, 0f))
        .Flash(new Vector4(1f, 0.97f, 0.8f, 0.9f), size: 0.55f).ToTemplate();

    private static Template BuildDropPuff() => EffectBuilder.OneShot("DropPuff", duration: 0.1f, burst: 14)
        .Cone(75f, radius: 0.25f).Speed(0.5f, 1.2f).Lifetime(0.5f, 0.9f).Size(0.18f, 0.32f).Spinning(-40f, 40f)
        .Colors(DustPalette).Air(gravity: -0.05f, drag: 3f).SizeOverLife(0.6f, 1.8f).FadesOut().ToTemplate();

    private static Template BuildPickupBurst(string name, Vector4[] palette, Vector4 flash) =>
        EffectBuilder.OneShot(name, duration: 0.1f, burst: 26)
            .Sphere(0.1f).Speed(2f, 3.5f).Lifetime(0.3f, 0.55f).Size(0.07f, 0.15f).Colors(palette)
            .Air(gravity: 0.6f, drag: 2.5f).ShrinksTo(0.2f).FadesOut().Flash(flash, size: 0.7f).ToTemplate();

    private static Template BuildConfetti() => EffectBuilder.Looping("Confetti", duration: 5f)
        .Emitting(70f, maxParticles: 500).Box(new Vector3(7f, 0.2f, 7f), directionSpread: 1f)
        .Speed(0.2f, 0.8f).Lifetime(5f, 7f).Size(0.09f, 0.15f).Spinning(-360f, 360f).Colors(ConfettiPalette)
        .Set(static ps => ps.Look = ParticleLook.Square)
        // Light gravity against strong air drag: pieces drift down at about 1 unit per second.
        .Air(gravity: 0.12f, drag: 1.2f).EndsAs(new Vector4(1f, 1f, 1f, 0.3f)).ToTemplate();

    private static Template BuildSweatDrops() => EffectBuilder.Looping("SweatDrops", duration: 1f)
        .Set(static ps => ps.PlayOnCreate = false)
        .Emitting(10f, maxParticles: 60).Sphere(0.12f).Speed(0.4f, 0.9f).Set(static ps => ps.StartLifetime = 2f)
        .Size(0.05f, 0.08f).Colors(SweatPalette).Air(gravity: 1f)
        .Set(static ps =>
        {
            // Each drop ends where it strikes the floor; the strike is reported to the object's listeners.
            ps.CollisionsEnabled = true;
            ps.CollideWithFloor = true;
            ps.FloorHeight = 0f;
            ps.CollideWithWorld = false;
            ps.CollisionLifeLoss = 1f;
        }).ToTemplate();

    private static Template BuildSweatSplash() => EffectBuilder.OneShot("SweatSplash", duration: 0.05f, burst: 9)
        .Cone(55f, radius: 0.05f, turned: Upward).Speed(1.2f, 2.2f).Lifetime(0.25f, 0.4f).Size(0.05f, 0.09f)
        .Colors(SweatPalette).Air(gravity: 1f).ShrinksTo(0.5f).FadesOut().ToTemplate();

    private static Template BuildPunchSmoke() => EffectBuilder.OneShot("PunchSmoke", duration: 0.1f, burst: 10)
        .Sphere(0.15f).Speed(0.3f, 0.8f).Lifetime(0.6f, 1.1f).Size(0.25f, 0.45f).Spinning(-30f, 30f)
        .Color(new Vector4(0.92f, 0.92f, 0.95f, 0.5f)).Air(gravity: -0.1f, drag: 2f).SizeOverLife(0.5f, 1.6f)
        .FadesOut().ToTemplate();

    private static Template BuildUpgradeSparkle() => EffectBuilder.OneShot("UpgradeSparkle", duration: 0.5f, burst: 40)
        .Emitting(30f, maxParticles: 120).Cone(35f, radius: 0.3f, turned: Upward).Speed(2f, 4f).Lifetime(0.8f, 1.3f)
        .Size(0.08f, 0.16f).Colors(UpgradePalette).Additive().Air(gravity: 0.5f, drag: 0.8f).ShrinksTo(0.3f)
        .FadesOut().ToTemplate();
}
