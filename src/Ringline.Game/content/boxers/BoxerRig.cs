using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The skeleton every figure of the game shares (boxers, the practice boxer and the side figures), 15 bones:
/// <code>
/// Hips ─ Chest ─ Head
///      │       ├ UpperArm.L ─ Forearm.L ─ Hand.L      (and .R)
///      └ Thigh.L ─ Shin.L ─ Foot.L                   (and .R)
/// </code>
/// Built standing on its parent's origin facing +z, feet on y = 0, arms hanging straight down; every bone's
/// rest rotation is the identity, so a clip's Euler angles read directly as "how far from standing straight".
/// Each bone's origin is its joint with the parent (waist, neck, shoulder, elbow, wrist, hip, knee, ankle).
/// For a limb pointing down, x turns it forward (negative) or back (positive), z out to the side, y twists.
/// </summary>
public static class BoxerRig
{
    public const string Hips = "Hips";
    public const string Chest = "Chest";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string ForearmL = "Forearm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string ForearmR = "Forearm.R";
    public const string HandR = "Hand.R";
    public const string ThighL = "Thigh.L";
    public const string ShinL = "Shin.L";
    public const string FootL = "Foot.L";
    public const string ThighR = "Thigh.R";
    public const string ShinR = "Shin.R";
    public const string FootR = "Foot.R";

    /// <summary>Every bone, parents before children.</summary>
    public static readonly string[] Bones =
    [
        Hips, Chest, Head,
        UpperArmL, ForearmL, HandL, UpperArmR, ForearmR, HandR,
        ThighL, ShinL, FootL, ThighR, ShinR, FootR,
    ];

    /// <summary>
    /// A side figure's bones: no clip of theirs turns a hand, so their hands ride on the forearms and the figures,
    /// four of them in every round, carry no hand bones.
    /// </summary>
    public static readonly string[] SideFigureBones =
    [
        Hips, Chest, Head,
        UpperArmL, ForearmL, UpperArmR, ForearmR,
        ThighL, ShinL, FootL, ThighR, ShinR, FootR,
    ];

    /// <summary>The bones that carry the upper body (the arms' layer of the practice boxer keys these).</summary>
    public static readonly string[] UpperBody = [Chest, Head, UpperArmL, ForearmL, HandL, UpperArmR, ForearmR, HandR];

    /// <summary>The bones that carry the weight (walking and stepping layers key these).</summary>
    public static readonly string[] LowerBody = [Hips, ThighL, ShinL, FootL, ThighR, ShinR, FootR];

    /// <summary>Height of the hip bone above the feet.</summary>
    public const float HipHeight = 0.98f;

    // Bone offsets from their parents, in metres.
    public static readonly Vector3 ChestOffset = new(0, 0.10f, 0);
    public static readonly Vector3 HeadOffset = new(0, 0.56f, 0.01f);
    public static readonly Vector3 ShoulderOffset = new(0.27f, 0.49f, 0);
    public static readonly Vector3 ElbowOffset = new(0, -0.29f, 0);
    public static readonly Vector3 WristOffset = new(0, -0.27f, 0);
    public static readonly Vector3 HipOffset = new(0.12f, -0.08f, 0);
    public static readonly Vector3 KneeOffset = new(0, -0.42f, 0);
    public static readonly Vector3 AnkleOffset = new(0, -0.40f, 0);

    /// <summary>
    /// The description every figure's animation player shares: a rig is only read once it is made, so one serves
    /// every figure of every scene load.
    /// </summary>
    public static Rig Shared { get; } = CreateRig();

    /// <summary>The side figures' rig (<see cref="SideFigureBones"/>), shared like <see cref="Shared"/>.</summary>
    public static Rig SideFigure { get; } = CreateRig("side figure", SideFigureBones);

    /// <summary>A fresh description of the bones for an animation player.</summary>
    public static Rig CreateRig() => CreateRig("boxer", Bones);

    private static Rig CreateRig(string name, string[] bones)
    {
        var rig = new Rig(name);
        foreach (var bone in bones) rig.AddBone(bone);
        return rig;
    }

    /// <summary>Whether a bone is on the figure's left (its name ends in ".L").</summary>
    public static bool IsLeft(string bone) => bone.EndsWith(".L", StringComparison.Ordinal);

    /// <summary>The bone's counterpart on the other side (itself for the middle bones).</summary>
    public static string Mirror(string bone) =>
        bone.EndsWith(".L", StringComparison.Ordinal) ? bone[..^2] + ".R"
        : bone.EndsWith(".R", StringComparison.Ordinal) ? bone[..^2] + ".L"
        : bone;

    /// <summary>A figure's bone transforms in the order of <see cref="Bones"/>.</summary>
    public static Transform[] TransformsOf(BoxerBones b) =>
    [
        b.Hips.Transform, b.Chest.Transform, b.Head.Transform,
        b.UpperArmL.Transform, b.ForearmL.Transform, b.HandL.Transform, b.UpperArmR.Transform, b.ForearmR.Transform, b.HandR.Transform,
        b.ThighL.Transform, b.ShinL.Transform, b.FootL.Transform, b.ThighR.Transform, b.ShinR.Transform, b.FootR.Transform,
    ];

    /// <summary>
    /// Builds the bones under <paramref name="figure"/> (no meshes) and returns them by role. Without
    /// <paramref name="hands"/> (a side figure's <see cref="SideFigureBones"/>) the forearms stand in for the hands.
    /// </summary>
    public static BoxerBones BuildSkeleton(SceneRuntime rt, SceneObject figure, bool hands = true)
    {
        SceneObject Bone(string name, SceneObject parent, Vector3 offset)
        {
            var o = rt.Create(name, parent);
            o.Transform.LocalPosition = offset;
            return o;
        }

        var hips = Bone(Hips, figure, new Vector3(0, HipHeight, 0));
        var chest = Bone(Chest, hips, ChestOffset);
        var head = Bone(Head, chest, HeadOffset);
        var upperL = Bone(UpperArmL, chest, ShoulderOffset * new Vector3(-1, 1, 1));
        var foreL = Bone(ForearmL, upperL, ElbowOffset);
        var handL = hands ? Bone(HandL, foreL, WristOffset) : foreL;
        var upperR = Bone(UpperArmR, chest, ShoulderOffset);
        var foreR = Bone(ForearmR, upperR, ElbowOffset);
        var handR = hands ? Bone(HandR, foreR, WristOffset) : foreR;
        var thighL = Bone(ThighL, hips, HipOffset * new Vector3(-1, 1, 1));
        var shinL = Bone(ShinL, thighL, KneeOffset);
        var footL = Bone(FootL, shinL, AnkleOffset);
        var thighR = Bone(ThighR, hips, HipOffset);
        var shinR = Bone(ShinR, thighR, KneeOffset);
        var footR = Bone(FootR, shinR, AnkleOffset);
        return new BoxerBones(hips, chest, head, upperL, foreL, handL, upperR, foreR, handR, thighL, shinL, footL, thighR, shinR, footR);
    }
}
