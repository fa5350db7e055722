using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content;

/// <summary>
/// The game's particle effects, sized for a ring seen from about ten units away. One-shot effects end
/// themselves (they destroy their object once their last particle dies), so code that clones them may also
/// destroy them later without harm. Confetti and sweat loop until the game stops or hides them.
/// </summary>
public static class Effects
{
    private static readonly Quaternion Upward = Rotations.Euler(-90f, 0f, 0f);
    private static readonly Vector4 Faded = new(1f, 1f, 1f, 0f);

    private static readonly Vector4[] GreenPalette =
    {
        new(0.35f, 1f, 0.45f, 1f),
        new(0.7f, 1f, 0.5f, 1f),
        new(0.15f, 0.9f, 0.55f, 1f),
    };

    private static readonly Vector4[] RedPalette =
    {
        new(1f, 0.18f, 0.12f, 1f),
        new(1f, 0.42f, 0.2f, 1f),
        new(0.85f, 0.05f, 0.12f, 1f),
    };

    private static readonly Vector4[] SparkPalette =
    {
        new(1f, 1f, 0.88f, 1f),
        new(1f, 0.9f, 0.45f, 1f),
        new(1f, 0.74f, 0.3f, 1f),
    };

    private static readonly Vector4[] ConfettiPalette =
    {
        new(0.95f, 0.2f, 0.25f, 1f),
        new(1f, 0.8f, 0.15f, 1f),
        new(0.2f, 0.75f, 0.3f, 1f),
        new(0.2f, 0.55f, 1f, 1f),
        new(0.75f, 0.3f, 0.95f, 1f),
        new(1f, 0.5f, 0.8f, 1f),
    };

    private static readonly Vector4[] SweatPalette =
    {
        new(0.7f, 0.88f, 1f, 0.9f),
        new(0.85f, 0.95f, 1f, 0.85f),
    };

    private static readonly Vector4[] UpgradePalette =
    {
        new(1f, 0.85f, 0.25f, 1f),
        new(1f, 0.95f, 0.6f, 1f),
        new(0.45f, 1f, 0.5f, 1f),
    };

    /// <summary>
    /// Green sparkle rising around a boxer who gains power. Made to be cloned at the boxer's feet turned −90° about x
    /// (its forward pointing up), put under the boxer and scaled by 4; it follows the boxer and ends in about 1.5 s.
    /// </summary>
    public static Template GainGlow { get; } = new("GainGlow", BuildGainGlow);

    /// <summary>
    /// Red burst falling onto a boxer who loses power. Made to be cloned 5 above the boxer turned +90° about x (its
    /// forward pointing down), put under the boxer and scaled by 4; it ends in about a second.
    /// </summary>
    public static Template LossBurst { get; } = new("LossBurst", BuildLossBurst);

    /// <summary>White-yellow spark and flash where a blow lands on a head; ends in about 0.4 s.</summary>
    public static Template BlowSpark { get; } = new("BlowSpark", BuildBlowSpark);

    /// <summary>Dust puff where a block first lands, rising along its forward; cloned turned −90° about x. Ends within a second.</summary>
    public static Template DropPuff { get; } = new("DropPuff", BuildDropPuff);

    /// <summary>Green burst where a boxer takes a green block; ends in about 0.6 s.</summary>
    public static Template PickupBurstGreen { get; } = new("PickupBurstGreen", BuildPickupBurstGreen);

    /// <summary>Red burst where a boxer takes a red block; ends in about 0.6 s.</summary>
    public static Template PickupBurstRed { get; } = new("PickupBurstRed", BuildPickupBurstRed);

    /// <summary>
    /// Confetti raining over the ring for as long as it is shown. Place it about 6 above the ring's centre and build it
    /// hidden: showing the object starts the rain, hiding it clears it; <c>Play</c> and <c>Stop</c> on its
    /// <see cref="ParticleSystem"/> work as well (a stopped rain lets the last pieces fall).
    /// </summary>
    public static Template Confetti { get; } = new("Confetti", BuildConfetti);

    /// <summary>
    /// Sweat drops flying off a boxer's head and falling to the floor (world height 0), where each strike is reported
    /// to the object's particle collision listeners and the drop ends. Loops once played; the game plays and stops it.
    /// To let drops strike other things, set <c>CollideWithWorld</c> and a <c>CollisionMask</c> without the boxer's layers.
    /// </summary>
    public static Template SweatDrops { get; } = new("SweatDrops", BuildSweatDrops);

    /// <summary>A small upward splash where a sweat drop lands; ends in about 0.4 s.</summary>
    public static Template SweatSplash { get; } = new("SweatSplash", BuildSweatSplash);

    /// <summary>Pale smoke puff where a punch meets the practice bag; ends in about 1.2 s.</summary>
    public static Template PunchSmoke { get; } = new("PunchSmoke", BuildPunchSmoke);

    /// <summary>Gold and green fountain after an upgrade is bought; ends in about 2 s.</summary>
    public static Template UpgradeSparkle { get; } = new("UpgradeSparkle", BuildUpgradeSparkle);

    // Sizes and speeds of the glow and the loss burst are for scale 1; the game scales those clones by 4.
    private static SceneObject BuildGainGlow(SceneRuntime rt)
    {
        var ps = OneShot(rt, "GainGlow", duration: 0.5f, burst: 16);
        ps.SimulationSpace = ParticleSpace.Local;
        ps.Additive = true;
        ps.RateOverTime = 50f;
        ps.MaxParticles = 100;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 12f;
        ps.ShapeRadius = 0.12f;
        ps.StartSpeed = new ParticleRange(0.35f, 0.7f);
        ps.StartLifetime = new ParticleRange(0.6f, 1f);
        ps.StartSize = new ParticleRange(0.03f, 0.06f);
        ps.StartColors = GreenPalette;
        ps.GravityMultiplier = -0.05f;
        ps.Drag = 0.5f;
        ps.SizeOverLifeEnd = 0.2f;
        ps.ColorOverLifeEnd = Faded;
        return ps.SceneObject;
    }

    private static SceneObject BuildLossBurst(SceneRuntime rt)
    {
        var ps = OneShot(rt, "LossBurst", duration: 0.15f, burst: 28);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 22f;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new ParticleRange(1.6f, 2.4f);
        ps.StartLifetime = new ParticleRange(0.35f, 0.55f);
        ps.StartSize = new ParticleRange(0.035f, 0.07f);
        ps.StartColors = RedPalette;
        ps.GravityMultiplier = 0.6f;
        ps.Drag = 0.5f;
        ps.SizeOverLifeEnd = 0.4f;
        ps.ColorOverLifeEnd = Faded;
        return ps.SceneObject;
    }

    private static SceneObject BuildBlowSpark(SceneRuntime rt)
    {
        var ps = OneShot(rt, "BlowSpark", duration: 0.1f, burst: 22);
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = new ParticleRange(2.5f, 5f);
        ps.StartLifetime = new ParticleRange(0.15f, 0.3f);
        ps.StartSize = new ParticleRange(0.05f, 0.11f);
        ps.StartColors = SparkPalette;
        ps.Additive = true;
        ps.GravityMultiplier = 0.8f;
        ps.Drag = 4f;
        ps.SizeOverLifeEnd = 0.3f;
        ps.ColorOverLifeEnd = new Vector4(1f, 0.7f, 0.4f, 0f);
        AddFlash(rt, ps.SceneObject, new Vector4(1f, 0.97f, 0.8f, 0.9f), 0.55f);
        return ps.SceneObject;
    }

    private static SceneObject BuildDropPuff(SceneRuntime rt)
    {
        var ps = OneShot(rt, "DropPuff", duration: 0.1f, burst: 14);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 75f;
        ps.ShapeRadius = 0.25f;
        ps.StartSpeed = new ParticleRange(0.5f, 1.2f);
        ps.StartLifetime = new ParticleRange(0.5f, 0.9f);
        ps.StartSize = new ParticleRange(0.18f, 0.32f);
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.RotationSpeed = new ParticleRange(-40f, 40f);
        ps.StartColors = new[] { new Vector4(0.58f, 0.49f, 0.39f, 0.8f), new Vector4(0.47f, 0.4f, 0.32f, 0.75f) };
        ps.GravityMultiplier = -0.05f;
        ps.Drag = 3f;
        ps.SizeOverLifeStart = 0.6f;
        ps.SizeOverLifeEnd = 1.8f;
        ps.ColorOverLifeEnd = Faded;
        return ps.SceneObject;
    }

    private static SceneObject BuildPickupBurstGreen(SceneRuntime rt) =>
        BuildPickupBurst(rt, "PickupBurstGreen", GreenPalette, new Vector4(0.6f, 1f, 0.6f, 0.85f));

    private static SceneObject BuildPickupBurstRed(SceneRuntime rt) =>
        BuildPickupBurst(rt, "PickupBurstRed", RedPalette, new Vector4(1f, 0.55f, 0.45f, 0.85f));

    private static SceneObject BuildPickupBurst(SceneRuntime rt, string name, Vector4[] palette, Vector4 flash)
    {
        var ps = OneShot(rt, name, duration: 0.1f, burst: 26);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.1f;
        ps.StartSpeed = new ParticleRange(2f, 3.5f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.55f);
        ps.StartSize = new ParticleRange(0.07f, 0.15f);
        ps.StartColors = palette;
        ps.GravityMultiplier = 0.6f;
        ps.Drag = 2.5f;
        ps.SizeOverLifeEnd = 0.2f;
        ps.ColorOverLifeEnd = Faded;
        AddFlash(rt, ps.SceneObject, flash, 0.7f);
        return ps.SceneObject;
    }

    private static SceneObject BuildConfetti(SceneRuntime rt)
    {
        var ps = NewSystem(rt, "Confetti");
        ps.Looping = true;
        ps.Duration = 5f;
        ps.RateOverTime = 70f;
        ps.MaxParticles = 500;
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(7f, 0.2f, 7f);
        ps.DirectionSpread = 1f;
        ps.StartSpeed = new ParticleRange(0.2f, 0.8f);
        ps.StartLifetime = new ParticleRange(5f, 7f);
        ps.StartSize = new ParticleRange(0.09f, 0.15f);
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.RotationSpeed = new ParticleRange(-360f, 360f);
        ps.StartColors = ConfettiPalette;
        ps.Look = ParticleLook.Square;
        // Light gravity against strong air drag: pieces drift down at about 1 unit per second.
        ps.GravityMultiplier = 0.12f;
        ps.Drag = 1.2f;
        ps.ColorOverLifeEnd = new Vector4(1f, 1f, 1f, 0.3f);
        return ps.SceneObject;
    }

    private static SceneObject BuildSweatDrops(SceneRuntime rt)
    {
        var ps = NewSystem(rt, "SweatDrops");
        ps.PlayOnCreate = false;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 10f;
        ps.MaxParticles = 60;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.12f;
        ps.StartSpeed = new ParticleRange(0.4f, 0.9f);
        ps.StartLifetime = 2f;
        ps.StartSize = new ParticleRange(0.05f, 0.08f);
        ps.StartColors = SweatPalette;
        ps.GravityMultiplier = 1f;
        ps.CollisionsEnabled = true;
        ps.CollideWithFloor = true;
        ps.FloorHeight = 0f;
        ps.CollideWithWorld = false;
        ps.CollisionLifeLoss = 1f;
        return ps.SceneObject;
    }

    private static SceneObject BuildSweatSplash(SceneRuntime rt)
    {
        var ps = OneShot(rt, "SweatSplash", duration: 0.05f, burst: 9);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRotation = Upward;
        ps.ConeAngle = 55f;
        ps.ShapeRadius = 0.05f;
        ps.StartSpeed = new ParticleRange(1.2f, 2.2f);
        ps.StartLifetime = new ParticleRange(0.25f, 0.4f);
        ps.StartSize = new ParticleRange(0.05f, 0.09f);
        ps.StartColors = SweatPalette;
        ps.GravityMultiplier = 1f;
        ps.SizeOverLifeEnd = 0.5f;
        ps.ColorOverLifeEnd = Faded;
        return ps.SceneObject;
    }

    private static SceneObject BuildPunchSmoke(SceneRuntime rt)
    {
        var ps = OneShot(rt, "PunchSmoke", duration: 0.1f, burst: 10);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new ParticleRange(0.3f, 0.8f);
        ps.StartLifetime = new ParticleRange(0.6f, 1.1f);
        ps.StartSize = new ParticleRange(0.25f, 0.45f);
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.RotationSpeed = new ParticleRange(-30f, 30f);
        ps.StartColor = new Vector4(0.92f, 0.92f, 0.95f, 0.5f);
        ps.GravityMultiplier = -0.1f;
        ps.Drag = 2f;
        ps.SizeOverLifeStart = 0.5f;
        ps.SizeOverLifeEnd = 1.6f;
        ps.ColorOverLifeEnd = Faded;
        return ps.SceneObject;
    }

    private static SceneObject BuildUpgradeSparkle(SceneRuntime rt)
    {
        var ps = OneShot(rt, "UpgradeSparkle", duration: 0.5f, burst: 40);
        ps.RateOverTime = 30f;
        ps.MaxParticles = 120;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRotation = Upward;
        ps.ConeAngle = 35f;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new ParticleRange(2f, 4f);
        ps.StartLifetime = new ParticleRange(0.8f, 1.3f);
        ps.StartSize = new ParticleRange(0.08f, 0.16f);
        ps.StartColors = UpgradePalette;
        ps.Additive = true;
        ps.GravityMultiplier = 0.5f;
        ps.Drag = 0.8f;
        ps.SizeOverLifeEnd = 0.3f;
        ps.ColorOverLifeEnd = Faded;
        return ps.SceneObject;
    }

    // A single short-lived glare at the centre of an impact, on its own child object.
    private static void AddFlash(SceneRuntime rt, SceneObject parent, Vector4 color, float size)
    {
        var flash = OneShot(rt, "Flash", duration: 0.05f, burst: 1, parent);
        flash.Shape = ParticleShape.Point;
        flash.StartSpeed = 0f;
        flash.StartLifetime = 0.09f;
        flash.StartSize = size;
        flash.StartColor = color;
        flash.Additive = true;
        flash.SizeOverLifeStart = 0.6f;
        flash.SizeOverLifeEnd = 1.4f;
        flash.ColorOverLifeEnd = Faded;
        flash.SceneObject.AddBehaviour(new ReducedMotionFlash { flash = flash });
    }

    private static ParticleSystem OneShot(SceneRuntime rt, string name, float duration, int burst, SceneObject? parent = null)
    {
        var ps = NewSystem(rt, name, parent);
        ps.Duration = duration;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, burst) };
        ps.StopAction = ParticleStopAction.DestroyObject;
        return ps;
    }

    private static ParticleSystem NewSystem(SceneRuntime rt, string name, SceneObject? parent = null) =>
        rt.Create(name, parent).AddBehaviour<ParticleSystem>();
}
