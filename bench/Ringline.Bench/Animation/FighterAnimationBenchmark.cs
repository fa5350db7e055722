/*
 * Setup builds two fighters that share one controller but have their own skeleton and rig, then
 * sets the layer weights and the "hit" flag that tell the two scenes apart. Frame is both the
 * warm-up step and the measured call: it moves the walk parameters and advances the animation
 * stage alone, not a whole runtime tick. The frame counter runs on from the warm-up through the
 * measurements, so the walk blend keeps changing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Bench.Animation;

/// <summary>
/// The animation stage of a fight frame: two fighters of 15 bones, each with a whole-body layer and a
/// walking layer blended by "x" and "z" over nine clips. "Walking" plays idle under the walk; "Exchanging"
/// plays a looping blow clip whose events fire into the fighters' receivers, with the walk at half weight.
/// </summary>
[MemoryDiagnoser]
public class FighterAnimationBenchmark
{
    /// <summary>
    /// BuildSkeleton creates objects with these same names; the rig and the clip tracks refer to
    /// bones by them, so a rename must be made in both places.
    /// </summary>
    private static readonly string[] Bones =
    {
        "Hips", "Spine", "Chest", "Neck", "Head",
        "ShoulderL", "ArmL", "HandL", "ShoulderR", "ArmR", "HandR",
        "LegL", "FootL", "LegR", "FootR",
    };

    private SceneRuntime _runtime = null!;
    private AnimationPlayer[] _players = null!;
    private int _frame;

    [Params("Walking", "Exchanging")]
    public string Scene { get; set; } = "Walking";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime();
        var controller = BuildController();
        _players = new AnimationPlayer[2];
        for (int i = 0; i < 2; i++)
        {
            var root = _runtime.Create(i == 0 ? "player" : "enemy");
            var model = _runtime.Create("model", root);
            BuildSkeleton(model);
            model.AddBehaviour<BlowReceiver>();
            var rig = new Rig("boxer");
            foreach (var b in Bones) rig.AddBone(b);
            _players[i] = model.AddBehaviour(new AnimationPlayer { Controller = controller, Rig = rig });
        }
        foreach (var p in _players)
        {
            // Layer 1 is "walking", because BuildController adds it after "body".
            p.SetLayerWeight(1, Scene == "Walking" ? 1f : 0.5f);
            // "hit" is never cleared, so once the body layer enters "Fight A" its way back to
            // "Idle" stays shut.
            if (Scene == "Exchanging") p.SetBool("hit", true);
        }
        // 240 frames of 1/60 s make 4 s, enough for the 1.5 s blow clip to loop twice.
        for (int i = 0; i < 240; i++) Frame(); // bind, enter, fire every event path once
    }

    [Benchmark(Description = "two fighters, one animation frame")]
    public void Frame()
    {
        _frame++;
        // Both values stay within ±0.5, the square the walk clips are placed on. Their periods
        // differ, about 126 and 209 frames, so the point wanders over the square instead of
        // retracing one line.
        float x = 0.5f * MathF.Sin(_frame * 0.05f), z = 0.5f * MathF.Cos(_frame * 0.03f);
        for (int i = 0; i < _players.Length; i++)
        {
            _players[i].SetFloat("x", x);
            _players[i].SetFloat("z", z);
        }
        _runtime.Animation.Advance(1f / 60f);
    }

    private void BuildSkeleton(SceneObject model)
    {
        var made = new Dictionary<string, SceneObject>();
        // A parent must be made before its children, since it is looked up by name; null hangs the
        // bone on the model.
        SceneObject Make(string name, string? parent)
        {
            var o = _runtime.Create(name, parent == null ? model : made[parent]);
            made[name] = o;
            return o;
        }
        Make("Hips", null);
        Make("Spine", "Hips");
        Make("Chest", "Spine");
        Make("Neck", "Chest");
        Make("Head", "Neck");
        Make("ShoulderL", "Chest");
        Make("ArmL", "ShoulderL");
        Make("HandL", "ArmL");
        Make("ShoulderR", "Chest");
        Make("ArmR", "ShoulderR");
        Make("HandR", "ArmR");
        Make("LegL", "Hips");
        Make("FootL", "LegL");
        Make("LegR", "Hips");
        Make("FootR", "LegR");
    }

    private static AnimationController BuildController()
    {
        var c = new AnimationController("fighter").AddFloat("x").AddFloat("z").AddBool("hit");
        var body = c.AddLayer("body");
        var idle = body.AddState("Idle", Sway("idle", 1.2f, Bones, 4f));
        // The event name must match the receiver's method, Blood, and all three times fall inside
        // the 1.5 s clip.
        var blows = Sway("blows", 1.5f, Bones, 25f).AddEvent(0.4f, "Blood").AddEvent(0.8f, "Blood").AddEvent(1.2f, "Blood");
        var fight = body.AddState("Fight A", blows);
        idle.AddTransition(fight).WhenTrue("hit").WithDuration(0.1f);
        fight.AddTransition(idle).WhenFalse("hit").WithDuration(0.1f);

        var walk = new BlendTree2D("walk", "x", "z");
        var legs = new[] { "Hips", "LegL", "FootL", "LegR", "FootR", "Spine" };
        var spots = new (float X, float Z)[] { (0, 0), (0, 0.5f), (0, -0.5f), (-0.5f, 0), (0.5f, 0), (0.5f, 0.5f), (-0.5f, 0.5f), (0.5f, -0.5f), (-0.5f, -0.5f) };
        // The swing grows with the index, from 10 degrees for the centre clip to 34 for the ninth,
        // so blending has different poses to mix.
        for (int i = 0; i < spots.Length; i++) walk.Add(Sway($"walk{i}", 0.8f, legs, 10f + i * 3f), spots[i].X, spots[i].Z);
        c.AddLayer("walking", weight: 1f).AddState("Walk", walk);
        return c;
    }

    /// <summary>A looping clip that swings each bone about a different axis, four keys per bone.</summary>
    private static AnimationClip Sway(string name, float length, string[] bones, float degrees)
    {
        var clip = new AnimationClip(name, length, loop: true);
        for (int b = 0; b < bones.Length; b++)
        {
            // X and Z are at least 1, so the vector is never zero and can be normalised. Axes can
            // coincide: bone 0 gives (1, 0, 1) and bone 2 gives (3, 0, 3), the same direction.
            var axis = Vector3.Normalize(new Vector3(1 + b % 3, b % 2, 1 + b % 4));
            Quaternion At(float f) => Quaternion.CreateFromAxisAngle(axis, degrees * f * Rotations.DegToRad);
            // The last key equals the first, so the loop closes without a jump. For the blow clip
            // the keys are 0 degrees at 0 s, 25 at 0.375 s, -25 at 1.125 s and 0 at 1.5 s.
            clip.AddRotationTrack(bones[b],
                new RotationKey(0f, At(0f)), new RotationKey(length * 0.25f, At(1f)),
                new RotationKey(length * 0.75f, At(-1f)), new RotationKey(length, At(0f)));
        }
        return clip;
    }

    /// <summary>The struck fighter's event receiver.</summary>
    private sealed class BlowReceiver : Behaviour
    {
        public int Blows;
        public void Blood() => Blows++;
    }
}
