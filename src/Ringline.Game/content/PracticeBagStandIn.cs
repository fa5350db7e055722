using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.ScenePieces;

namespace Ringline.Game.Content;

/// <summary>
/// The practice bags on one hanger: the bag object hangs from its chain at the top, carries the bag's
/// controller and is turned toward each hit; under it swing the three looks (a red training bag, a blue heavy
/// bag and a black-and-gold champion's bag), of which the scene shows one.
/// </summary>
public static class PracticeBagStandIn
{
    /// <summary>Bag reactions to a left-hand and to a right-hand hit.</summary>
    public static readonly string[] LeftHits = ["HitLeft", "HitLeftHard"];
    public static readonly string[] RightHits = ["HitRight", "HitRightHard"];

    /// <summary>Height of the chain's top, where the bag hangs.</summary>
    public const float HangHeight = 2.95f;

    /// <summary>The bag's radius and the height of its middle.</summary>
    public const float Radius = 0.3f;
    public const float MiddleHeight = 1.42f;

    // Hits turn the bag to yaws of 90 to 244 degrees; this turn makes the swing lean away from a boxer who
    // stands on the bag's -x side for the middle of that range.
    private const float SwingYaw = -77f;

    public sealed record Parts(SceneObject Hanger, AnimationPlayer Animator, SceneObject[] Looks);

    public static Parts Build(SceneRuntime rt, Vector3 hangPoint)
    {
        var hanger = rt.Create("Punching Bag");
        hanger.Transform.Position = hangPoint;
        var offset = rt.Create("Swing Offset", hanger);
        offset.Transform.LocalRotation = Rotations.Euler(0, SwingYaw, 0);
        var swing = rt.Create("Swing", offset);

        var chain = new Material("chain", new Vector4(0.62f, 0.62f, 0.66f, 1f)) { Specular = 0.9f };
        float chainLength = HangHeight - (MiddleHeight + 0.66f);
        Shape(rt, "Chain", swing, PrimitiveShape.Cylinder, new Vector3(0.04f, chainLength, 0.04f), new Vector3(0, -chainLength / 2, 0), chain);
        Shape(rt, "Swivel", swing, PrimitiveShape.Sphere, new Vector3(0.09f, 0.09f, 0.09f), Vector3.Zero, chain);

        var looks = new[]
        {
            Look(rt, swing, "Training Bag", new Vector4(0.78f, 0.12f, 0.10f, 1f), new Vector4(0.12f, 0.12f, 0.13f, 1f), new Vector4(0.95f, 0.93f, 0.88f, 1f), 1f),
            Look(rt, swing, "Heavy Bag", new Vector4(0.12f, 0.27f, 0.70f, 1f), new Vector4(0.10f, 0.10f, 0.12f, 1f), new Vector4(0.98f, 0.78f, 0.2f, 1f), 1.1f),
            Look(rt, swing, "Champion Bag", new Vector4(0.08f, 0.08f, 0.09f, 1f), new Vector4(0.85f, 0.66f, 0.16f, 1f), new Vector4(0.82f, 0.1f, 0.1f, 1f), 1.18f),
        };
        var animator = hanger.AddBehaviour(new AnimationPlayer { Controller = BuildController() });
        return new Parts(hanger, animator, looks);
    }

    private static SceneObject Look(SceneRuntime rt, SceneObject swing, string name, Vector4 body, Vector4 caps, Vector4 bands, float girth)
    {
        var look = rt.Create(name, swing);
        var leather = new Material(name + " leather", body) { Specular = 0.55f };
        var capMaterial = new Material(name + " caps", caps) { Specular = 0.5f };
        var bandMaterial = new Material(name + " bands", bands) { Specular = 0.6f };
        float y = MiddleHeight - HangHeight;
        float d = Radius * 2 * girth;
        Shape(rt, "Body", look, PrimitiveShape.Cylinder, new Vector3(d, 1.2f, d), new Vector3(0, y, 0), leather);
        Shape(rt, "Top Cap", look, PrimitiveShape.Cylinder, new Vector3(d + 0.02f, 0.1f, d + 0.02f), new Vector3(0, y + 0.62f, 0), capMaterial);
        Shape(rt, "Bottom Cap", look, PrimitiveShape.Cylinder, new Vector3(d + 0.02f, 0.1f, d + 0.02f), new Vector3(0, y - 0.62f, 0), capMaterial);
        Shape(rt, "Band", look, PrimitiveShape.Cylinder, new Vector3(d + 0.012f, 0.12f, d + 0.012f), new Vector3(0, y + 0.2f, 0), bandMaterial);
        Shape(rt, "Band Low", look, PrimitiveShape.Cylinder, new Vector3(d + 0.012f, 0.05f, d + 0.012f), new Vector3(0, y - 0.3f, 0), bandMaterial);
        return look;
    }

    private static AnimationController BuildController()
    {
        var c = new AnimationController("punching bag");
        var layer = c.AddLayer("base");
        var idle = layer.AddState("Idle", Sway());
        AddReaction(layer, idle, "HitLeft", 9f, 1.1f);
        AddReaction(layer, idle, "HitLeftHard", 14f, 1.4f);
        AddReaction(layer, idle, "HitRight", 10f, 1.1f);
        AddReaction(layer, idle, "HitRightHard", 15f, 1.4f);
        return c;
    }

    private static void AddReaction(AnimationLayer layer, AnimationState idle, string name, float lean, float length)
    {
        // The bag swings away (its swing leans toward +z), comes back past the middle and settles.
        var clip = new AnimationClip(name, length);
        clip.AddRotationTrack("Swing", KeyInterpolation.Smooth,
            RotationKey.Euler(0f, 0, 0, 0),
            RotationKey.Euler(length * 0.16f, -lean, 0, 0),
            RotationKey.Euler(length * 0.42f, lean * 0.45f, 0, 0),
            RotationKey.Euler(length * 0.68f, -lean * 0.18f, 0, 0),
            RotationKey.Euler(length, 0, 0, 0));
        var state = layer.AddState(name, clip);
        state.AddTransition(idle).AtExitTime(1f).WithDuration(0.15f);
    }

    private static AnimationClip Sway()
    {
        var clip = new AnimationClip("bag sway", 3f, loop: true);
        clip.AddRotationTrack("Swing", KeyInterpolation.Smooth,
            RotationKey.Euler(0f, 0, 0, 0), RotationKey.Euler(0.75f, -0.8f, 0, 0.4f), RotationKey.Euler(1.5f, 0, 0, 0),
            RotationKey.Euler(2.25f, 0.8f, 0, -0.4f), RotationKey.Euler(3f, 0, 0, 0));
        return clip;
    }
}
