/*
 * Builds a boxer out of primitive shapes on named pivots, together with the clips and the layered
 * controller that move him. Build lays out the body and Arm the arms, while BuildController fills
 * three layers with clips that address the same pivots by name. Punch and step states have no
 * transition leading in, so they are started by name and then fall back by themselves to the
 * resting state of their layer. Position tracks hold whole local positions, not offsets, so clips
 * and body must share the same rest values.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.ScenePieces;

namespace Ringline.Game.Content;

/// <summary>
/// The practice boxer built from shapes, with his controller: layer 0 a guard bounce, layer 1 the punches
/// (each clip calls <c>BagAnim</c> or <c>BagAnimLeft</c> when the glove lands), layer 2 the steps in and out
/// and the footwork under each punch. Arms and legs hang on pivots so the clips can move them.
/// </summary>
public static class PracticeBoxerStandIn
{
    /// <summary>Punch states that taps pick from (after the first, "quickFront").</summary>
    public static readonly string[] Punches = ["Jab", "Cross", "Hook", "Uppercut"];

    /// <summary>How far in front of the boxer's root a punch lands, along his facing.</summary>
    public const float Reach = 0.8f;

    /// <summary>
    /// The shoulder values are measured from the "Upper" pivot, which itself sits at HipY above the
    /// model's origin.
    /// </summary>
    private const float ShoulderX = 0.29f;
    private const float ShoulderY = 0.52f;
    /// <summary>
    /// Clips that move "Upper" must include this height in their keys; a key of 0 would drop the
    /// torso to the floor.
    /// </summary>
    private const float HipY = 1.0f;

    /// <summary>The parts the scene wires up.</summary>
    public sealed record Parts(SceneObject Root, AnimationPlayer Animator, Transform LeftHand, Transform RightHand, Transform Head);

    public static Parts Build(SceneRuntime rt, string name, Material skin, Material trunks, Material gloves)
    {
        var root = rt.Create(name);
        var model = rt.Create("Model", root);
        var shoes = new Material("shoes", new Vector4(0.12f, 0.12f, 0.14f, 1f)) { Specular = 0.4f };
        var belt = new Material("belt", new Vector4(0.95f, 0.93f, 0.88f, 1f)) { Specular = 0.3f };

        Shape(rt, "Shadow", model, PrimitiveShape.Cylinder, new Vector3(0.9f, 0.004f, 0.75f), new Vector3(0, SimpleFigure.ShadowHeight, 0.05f), SimpleFigure.ShadowMaterial());
        // Side -1 is the left, on negative x, and 1 the right. The legs hang from the model, not
        // from "Upper", so the feet stay put when the torso dips. The sole ends at the floor: 0.9
        // - 0.84 - 0.06 = 0.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "Left" : "Right";
            var leg = rt.Create($"{s} Leg", model);
            leg.Transform.LocalPosition = new Vector3(0.13f * side, 0.9f, 0);
            Limb(rt, "Thigh", leg, new Vector3(0, 0, 0), new Vector3(0, -0.78f, 0), 0.2f, skin);
            Shape(rt, "Shoe", leg, PrimitiveShape.Box, new Vector3(0.17f, 0.12f, 0.3f), new Vector3(0, -0.84f, 0.04f), shoes);
        }
        Shape(rt, "Trunks", model, PrimitiveShape.Cylinder, new Vector3(0.5f, 0.34f, 0.34f), new Vector3(0, 0.9f, 0), trunks);
        Shape(rt, "Belt", model, PrimitiveShape.Cylinder, new Vector3(0.51f, 0.07f, 0.35f), new Vector3(0, 1.08f, 0), belt);

        // Torso, head and both arms hang from this one pivot, so a single rotation turns the
        // shoulders and carries the gloves along.
        var upper = rt.Create("Upper", model);
        upper.Transform.LocalPosition = new Vector3(0, HipY, 0);
        Shape(rt, "Torso", upper, PrimitiveShape.Capsule, new Vector3(0.5f, 0.74f, 0.32f), new Vector3(0, 0.33f, 0), skin);
        var head = Shape(rt, "Head", upper, PrimitiveShape.Sphere, new Vector3(0.27f, 0.31f, 0.29f), new Vector3(0, 0.84f, 0.02f), skin);
        Transform left = Arm(rt, upper, -1, skin, gloves);
        Transform right = Arm(rt, upper, 1, skin, gloves);

        // The player sits on the model and its clips move only pivots below it, which leaves the
        // root free to be placed by the scene.
        var animator = model.AddBehaviour(new AnimationPlayer { Controller = BuildController() });
        return new Parts(root, animator, left, right, head.Transform);
    }

    // An arm on a shoulder pivot: upper arm, forearm and glove in the guard, the glove up by the chin.
    private static Transform Arm(SceneRuntime rt, SceneObject upper, int side, Material skin, Material gloves)
    {
        string s = side < 0 ? "Left" : "Right";
        var shoulder = rt.Create($"{s} Arm", upper);
        // Must match ArmRest, from which the clips start and to which they return; otherwise the
        // arm would jump when a clip takes over.
        shoulder.Transform.LocalPosition = new Vector3(ShoulderX * side, ShoulderY, 0);
        Limb(rt, "Upper Arm", shoulder, Vector3.Zero, new Vector3(0.04f * side, -0.28f, 0.14f), 0.14f, skin);
        Limb(rt, "Forearm", shoulder, new Vector3(0.04f * side, -0.28f, 0.14f), new Vector3(-0.10f * side, -0.08f, 0.34f), 0.13f, skin);
        // The glove hangs from the shoulder pivot beside the forearm, so moving the pivot shifts
        // the whole arm without bending it.
        var glove = Shape(rt, $"{s} Glove", shoulder, PrimitiveShape.Sphere, new Vector3(0.22f, 0.22f, 0.25f), new Vector3(-0.11f * side, -0.04f, 0.38f), gloves);
        return glove.Transform;
    }

    private static Vector3 ArmRest(int side) => new(ShoulderX * side, ShoulderY, 0);

    private static AnimationController BuildController()
    {
        var c = new AnimationController("practice boxer");

        var body = c.AddLayer("body");
        body.AddState("Idle", Bounce());

        var punches = c.AddLayer("punches");
        // Guard has no clip, so between punches this layer adds no pose of its own over the
        // bounce.
        var guard = punches.AddState("Guard");
        AddPunch(punches, guard, Straight("quickFront", side: -1, length: 0.26f, impact: 0.09f, twist: -10f));
        AddPunch(punches, guard, Straight("Jab", side: -1, length: 0.3f, impact: 0.1f, twist: -12f));
        AddPunch(punches, guard, Straight("Cross", side: 1, length: 0.34f, impact: 0.12f, twist: 20f));
        AddPunch(punches, guard, Hook("Hook", side: 1, length: 0.38f, impact: 0.15f));
        AddPunch(punches, guard, Uppercut("Uppercut", side: -1, length: 0.38f, impact: 0.15f));

        // Punches key the arms' positions and the rotation of "Upper", while this layer keys the
        // position of "Upper" and the legs. The two can therefore play together without competing
        // for a track.
        var feet = c.AddLayer("feet");
        var stand = feet.AddState("Stand");
        AddStep(feet, stand, "moveFront", Step("step in", forward: true));
        AddStep(feet, stand, "moveBack", Step("step out", forward: false));
        AddStep(feet, stand, "quickFront", Footwork("quickFront", 0.26f));
        // These states bear the names of the punches, so one name can be played on both layers. A
        // name added to Punches also needs an AddPunch above. The footwork is lowest at 0.136
        // seconds, close to the impacts at 0.1 to 0.15.
        foreach (string punch in Punches) AddStep(feet, stand, punch, Footwork(punch, 0.34f));
        return c;
    }

    /// <summary>
    /// The state takes the clip's own name, so the name given to the clip is the one by which the
    /// punch is played.
    /// </summary>
    private static void AddPunch(AnimationLayer layer, AnimationState guard, AnimationClip clip)
    {
        var state = layer.AddState(clip.Name, clip);
        state.AddTransition(guard).AtExitTime(1f).WithDuration(0.08f);
    }

    /// <summary>
    /// The state name is passed separately because the clips here are named differently, such as
    /// "step in" for "moveFront".
    /// </summary>
    private static void AddStep(AnimationLayer layer, AnimationState stand, string stateName, AnimationClip clip)
    {
        var state = layer.AddState(stateName, clip);
        state.AddTransition(stand).AtExitTime(1f).WithDuration(0.08f);
    }

    // A light bounce on the toes with the guard up.
    private static AnimationClip Bounce()
    {
        // First and last keys are equal, so the loop closes without a jerk. The arms rise 0.02
        // while the torso sinks 0.035, so the gloves sink only 0.015.
        var clip = new AnimationClip("guard bounce", 0.8f, loop: true);
        clip.AddPositionTrack("Upper", KeyInterpolation.Smooth,
            new VectorKey(0f, 0, HipY, 0), new VectorKey(0.4f, 0, HipY - 0.035f, 0), new VectorKey(0.8f, 0, HipY, 0));
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 rest = ArmRest(side);
            clip.AddPositionTrack(side < 0 ? "Left Arm" : "Right Arm", KeyInterpolation.Smooth,
                new VectorKey(0f, rest), new VectorKey(0.4f, rest + new Vector3(0, 0.02f, -0.01f)), new VectorKey(0.8f, rest));
        }
        return clip;
    }

    // A straight punch: the glove shoots out along the facing while the shoulders turn behind it.
    private static AnimationClip Straight(string name, int side, float length, float impact, float twist)
    {
        Vector3 rest = ArmRest(side);
        // The glove rests 0.38 ahead of the shoulder, so a shift of 0.4 brings its centre to 0.78,
        // just short of Reach, before the shoulders turn. The sideways part draws it in toward the
        // middle.
        Vector3 out_ = rest + new Vector3(-0.1f * side, 0.02f, Reach - 0.4f);
        var clip = new AnimationClip(name, length);
        // The arm stays out for 0.05 seconds after the impact, so the length must exceed impact +
        // 0.05. The quick punch is back at 0.26, well after 0.14.
        clip.AddPositionTrack(side < 0 ? "Left Arm" : "Right Arm",
            new VectorKey(0f, rest), new VectorKey(impact, out_), new VectorKey(impact + 0.05f, out_), new VectorKey(length, rest));
        clip.AddRotationTrack("Upper",
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(impact, 0, twist, 0), RotationKey.Euler(length, 0, 0, 0));
        // Fired at the same time as the outstretched key, so the bag answers when the glove
        // arrives; the side picks which of the two methods is called.
        clip.AddEvent(impact, side < 0 ? "BagAnimLeft" : "BagAnim");
        return clip;
    }

    // A hook: the glove swings round from the side with a big turn of the shoulders.
    private static AnimationClip Hook(string name, int side, float length, float impact)
    {
        Vector3 rest = ArmRest(side);
        var clip = new AnimationClip(name, length);
        // Halfway to the impact the glove is 0.18 out to its own side, then it crosses to 0.12
        // inside. For the right-hand hook those keys fall at 0.075 and 0.15 seconds.
        clip.AddPositionTrack(side < 0 ? "Left Arm" : "Right Arm", KeyInterpolation.Smooth,
            new VectorKey(0f, rest),
            new VectorKey(impact * 0.5f, rest + new Vector3(0.18f * side, 0.03f, 0.1f)),
            new VectorKey(impact, rest + new Vector3(-0.12f * side, 0.03f, Reach - 0.45f)),
            new VectorKey(length, rest));
        // The shoulders wind up 10 degrees one way, then swing through to 28 degrees the other way
        // by the impact.
        clip.AddRotationTrack("Upper",
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(impact * 0.5f, 0, 10f * side, 0),
            RotationKey.Euler(impact, 0, -28f * side, 0), RotationKey.Euler(length, 0, 0, 0));
        clip.AddEvent(impact, side < 0 ? "BagAnimLeft" : "BagAnim");
        return clip;
    }

    // An uppercut: the glove dips and drives up into the bag.
    private static AnimationClip Uppercut(string name, int side, float length, float impact)
    {
        Vector3 rest = ArmRest(side);
        var clip = new AnimationClip(name, length);
        // The dip of 0.2 comes at half the impact time, so the glove climbs 0.26 in the second
        // half, which gives the upward drive.
        clip.AddPositionTrack(side < 0 ? "Left Arm" : "Right Arm", KeyInterpolation.Smooth,
            new VectorKey(0f, rest),
            new VectorKey(impact * 0.5f, rest + new Vector3(0, -0.2f, 0.12f)),
            new VectorKey(impact, rest + new Vector3(-0.08f * side, 0.06f, Reach - 0.42f)),
            new VectorKey(length, rest));
        clip.AddRotationTrack("Upper",
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(impact * 0.5f, 8f, 0, 0),
            RotationKey.Euler(impact, -6f, -15f * side, 0), RotationKey.Euler(length, 0, 0, 0));
        clip.AddEvent(impact, side < 0 ? "BagAnimLeft" : "BagAnim");
        return clip;
    }

    // A step: the legs scissor and the body dips while the boxer slides to or from the bag.
    private static AnimationClip Step(string name, bool forward)
    {
        // Stepping in sends the left leg 24 degrees forward and the right 14.4 back; stepping out
        // mirrors both. Apart from a lean of 0.04 the clip holds no travel, so the slide itself
        // has to come from moving the boxer.
        float swing = forward ? 24f : -24f;
        var clip = new AnimationClip(name, 0.3f);
        clip.AddRotationTrack("Left Leg", KeyInterpolation.Smooth,
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.15f, -swing, 0, 0), RotationKey.Euler(0.3f, 0, 0, 0));
        clip.AddRotationTrack("Right Leg", KeyInterpolation.Smooth,
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.15f, swing * 0.6f, 0, 0), RotationKey.Euler(0.3f, 0, 0, 0));
        clip.AddPositionTrack("Upper", KeyInterpolation.Smooth,
            new VectorKey(0f, 0, HipY, 0), new VectorKey(0.15f, 0, HipY - 0.06f, forward ? 0.04f : -0.04f), new VectorKey(0.3f, 0, HipY, 0));
        return clip;
    }

    // Under a punch the weight drops onto the front foot.
    private static AnimationClip Footwork(string name, float length)
    {
        // Times scale with the length, so the lowest point comes at 40 percent: 0.104 seconds for
        // the quick punch, whose impact is at 0.09.
        var clip = new AnimationClip(name + " footwork", length);
        clip.AddPositionTrack("Upper", KeyInterpolation.Smooth,
            new VectorKey(0f, 0, HipY, 0), new VectorKey(length * 0.4f, 0, HipY - 0.05f, 0.06f), new VectorKey(length, 0, HipY, 0));
        clip.AddRotationTrack("Left Leg", KeyInterpolation.Smooth,
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(length * 0.4f, -8f, 0, 0), RotationKey.Euler(length, 0, 0, 0));
        return clip;
    }
}
