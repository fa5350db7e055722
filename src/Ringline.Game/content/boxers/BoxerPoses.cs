using static Ringline.Game.Content.Boxers.BoxerRig;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The key poses the boxers' clips are made of: the guard, the punches at full reach, the recoils of a fighter
/// being struck, the victory pose and the steps of a walk. Degrees as in <see cref="BoxerPose"/>; the boxer
/// stands orthodox (left foot and left glove lead, hips turned a little to the right).
/// </summary>
public static class BoxerPoses
{
    /// <summary>Guard up: knees soft, hips low and bladed, gloves at the cheeks, chin down.</summary>
    public static readonly BoxerPose Guard = BoxerPose.Rest
        .Hips(0, -0.06f, 0).Set(Hips, 0, 18, 0)
        .Set(Chest, 9, 8, 0)
        .Set(Head, -4, -24, 0)
        .Set(UpperArmL, -62, 14, -20).Set(ForearmL, -108, 0, 0).Set(HandL, 8, 0, 0)
        .Set(UpperArmR, -42, -2, 24).Set(ForearmR, -130, 0, 0).Set(HandR, 12, 0, 0)
        .Set(ThighL, -28, -18, -5).Set(ShinL, 36, 0, 0).Set(FootL, -8, 0, 0)
        .Set(ThighR, 8, -18, 6).Set(ShinR, 24, 0, 0).Set(FootR, -32, 0, 0);

    /// <summary>The low point of the guard's bounce: weight down into the knees.</summary>
    public static readonly BoxerPose GuardLow = Guard
        .Hips(0, -0.095f, 0)
        .Turn(ThighL, -6).Turn(ShinL, 12).Turn(FootL, -6)
        .Turn(ThighR, -4).Turn(ShinR, 10).Turn(FootR, -6)
        .Turn(Chest, 3).Turn(UpperArmL, 3).Turn(UpperArmR, 3);

    /// <summary>Left jab at full reach: lead arm straight out at chin height, left shoulder forward.</summary>
    public static readonly BoxerPose JabL = Guard
        .Set(Hips, 0, 24, 0).Hips(0, -0.07f, 0.04f)
        .Set(Chest, 12, 20, 0)
        .Set(Head, -2, -40, 0)
        .Set(UpperArmL, -86, 24, -6).Set(ForearmL, -10, 0, 0).Set(HandL, 0, 0, 0)
        .Turn(ThighL, -4).Turn(ShinL, 4);

    /// <summary>Right cross at full reach: rear arm straight, hips and shoulders turned through.</summary>
    public static readonly BoxerPose CrossR = Guard
        .Set(Hips, 0, -8, 0).Hips(0, -0.07f, 0.06f)
        .Set(Chest, 14, -22, 0)
        .Set(Head, -2, 26, 0)
        .Set(UpperArmR, -88, -26, 4).Set(ForearmR, -8, 0, 0).Set(HandR, 0, 0, 0)
        .Set(UpperArmL, -50, 10, -26).Set(ForearmL, -125, 0, 0)
        .Set(ThighR, 4, 10, 6).Set(FootR, -40, 0, 0);

    /// <summary>Left hook landing: elbow up at shoulder height, forearm level, the turn carrying the glove across.</summary>
    public static readonly BoxerPose HookL = Guard
        .Set(Hips, 0, -6, 0).Hips(0, -0.08f, 0.03f)
        .Set(Chest, 10, -22, 0)
        .Set(Head, -4, 22, 0)
        .Set(UpperArmL, -10, 62, -82).Set(ForearmL, -95, 0, 0).Set(HandL, 0, 0, 0)
        .Set(ThighL, -26, 6, -5);

    /// <summary>The wind-up of a left hook: weight on the lead leg, shoulders turned the other way.</summary>
    public static readonly BoxerPose HookLWindUp = Guard
        .Set(Hips, 0, 30, 0).Hips(0, -0.09f, 0)
        .Set(Chest, 10, 22, 0)
        .Set(UpperArmL, -20, 30, -70).Set(ForearmL, -100, 0, 0);

    /// <summary>Right hook landing.</summary>
    public static readonly BoxerPose HookR = Guard
        .Set(Hips, 0, 34, 0).Hips(0, -0.08f, 0.03f)
        .Set(Chest, 10, 26, 0)
        .Set(Head, -4, -42, 0)
        .Set(UpperArmR, -10, -62, 82).Set(ForearmR, -95, 0, 0).Set(HandR, 0, 0, 0)
        .Set(ThighR, 4, -10, 6);

    /// <summary>The wind-up of a right hook.</summary>
    public static readonly BoxerPose HookRWindUp = Guard
        .Set(Hips, 0, 4, 0).Hips(0, -0.09f, 0)
        .Set(Chest, 10, -12, 0)
        .Set(UpperArmR, -20, -30, 70).Set(ForearmR, -100, 0, 0);

    /// <summary>Right uppercut dipping: knees bent, glove low by the hip.</summary>
    public static readonly BoxerPose UppercutRDip = Guard
        .Hips(0, -0.14f, 0).Set(Hips, 0, 20, 0)
        .Set(Chest, 18, 12, 0)
        .Set(UpperArmR, -12, 0, 12).Set(ForearmR, -100, 0, 0)
        .Turn(ThighL, -14).Turn(ShinL, 26).Turn(FootL, -12)
        .Turn(ThighR, -10).Turn(ShinR, 22).Turn(FootR, -12);

    /// <summary>Right uppercut landing: rising through the legs, glove driving up under the chin.</summary>
    public static readonly BoxerPose UppercutR = Guard
        .Hips(0, -0.02f, 0.03f).Set(Hips, 0, -4, 0)
        .Set(Chest, 4, -16, 0)
        .Set(Head, -8, 18, 0)
        .Set(UpperArmR, -70, -20, 14).Set(ForearmR, -92, 0, 0).Set(HandR, -20, 0, 0)
        .Turn(ThighL, 8).Turn(ShinL, -14).Turn(FootL, 6)
        .Turn(ThighR, 6).Turn(ShinR, -12).Turn(FootR, 6);

    /// <summary>Left uppercut to the body: lead glove driving up from the hip.</summary>
    public static readonly BoxerPose UppercutL = Guard
        .Hips(0, -0.09f, 0.03f).Set(Hips, 0, 30, 0)
        .Set(Chest, 16, 22, 0)
        .Set(Head, -2, -34, 0)
        .Set(UpperArmL, -48, 24, -12).Set(ForearmL, -92, 0, 0).Set(HandL, -20, 0, 0);

    /// <summary>Struck straight on the chin: head snapped back, shoulders back, weight on the heels.</summary>
    public static readonly BoxerPose RecoilStraight = Guard
        .Hips(0, -0.06f, -0.12f).Set(Hips, -8, 18, 0)
        .Set(Chest, -12, 10, 0)
        .Set(Head, -32, -18, 0)
        .Set(UpperArmL, -40, 20, -34).Set(ForearmL, -95, 0, 0)
        .Set(UpperArmR, -28, -8, 34).Set(ForearmR, -110, 0, 0)
        .Turn(ThighL, 10).Turn(ShinL, -8).Turn(FootL, -2)
        .Turn(ThighR, 6).Turn(ShinR, 8).Turn(FootR, -8);

    /// <summary>Struck by a hook from the attacker's left: head whipped to the struck fighter's left.</summary>
    public static readonly BoxerPose RecoilLeft = Guard
        .Hips(-0.04f, -0.07f, -0.08f).Set(Hips, 0, 4, 6)
        .Set(Chest, -4, -10, 10)
        .Set(Head, -10, -62, 18)
        .Set(UpperArmL, -30, 10, -40).Set(ForearmL, -90, 0, 0)
        .Set(UpperArmR, -50, -10, 30).Set(ForearmR, -120, 0, 0);

    /// <summary>Uppercut under the chin: chin up, back arched, up on the toes.</summary>
    public static readonly BoxerPose RecoilUp = Guard
        .Hips(0, -0.02f, -0.1f).Set(Hips, -10, 18, 0)
        .Set(Chest, -18, 8, 0)
        .Set(Head, -48, -20, 0)
        .Set(UpperArmL, -30, 16, -44).Set(ForearmL, -80, 0, 0)
        .Set(UpperArmR, -24, -10, 40).Set(ForearmR, -90, 0, 0)
        .Turn(ThighL, 10).Turn(ShinL, -16).Turn(FootL, 8)
        .Turn(ThighR, 8).Turn(ShinR, -14).Turn(FootR, 8);

    /// <summary>Doubled over by a body blow.</summary>
    public static readonly BoxerPose RecoilBody = Guard
        .Hips(0, -0.12f, -0.12f).Set(Hips, 14, 18, 0)
        .Set(Chest, 26, 8, 0)
        .Set(Head, 10, -20, 0)
        .Set(UpperArmL, -30, 14, -10).Set(ForearmL, -120, 0, 0)
        .Set(UpperArmR, -24, -6, 12).Set(ForearmR, -128, 0, 0)
        .Turn(ThighL, -8).Turn(ShinL, 18).Turn(FootL, -10)
        .Turn(ThighR, -6).Turn(ShinR, 16).Turn(FootR, -10);

    /// <summary>Both gloves high above the head, chest out.</summary>
    public static readonly BoxerPose Victory = BoxerPose.Rest
        .Hips(0, -0.02f, 0).Set(Hips, 0, 0, 0)
        .Set(Chest, -8, 0, 0)
        .Set(Head, -16, 0, 0)
        .Set(UpperArmL, -20, 0, -150).Set(ForearmL, -30, 0, 0).Set(HandL, 0, 0, 0)
        .Set(UpperArmR, -20, 0, 150).Set(ForearmR, -30, 0, 0).Set(HandR, 0, 0, 0)
        .Set(ThighL, 0, 0, -8).Set(ShinL, 4, 0, 0).Set(FootL, -4, 0, 8)
        .Set(ThighR, 0, 0, 8).Set(ShinR, 4, 0, 0).Set(FootR, -4, 0, -8);

    /// <summary>The victory pose at the bottom of a hop: knees bent, gloves pumped down a little.</summary>
    public static readonly BoxerPose VictoryLow = Victory
        .Hips(0, -0.1f, 0)
        .Turn(ThighL, -18).Turn(ShinL, 34).Turn(FootL, -16)
        .Turn(ThighR, -18).Turn(ShinR, 34).Turn(FootR, -16)
        .Set(UpperArmL, -30, 0, -128).Set(ForearmL, -60, 0, 0)
        .Set(UpperArmR, -30, 0, 128).Set(ForearmR, -60, 0, 0)
        .Turn(Chest, 6);

    /// <summary>
    /// A walking step in a direction of the figure's own frame (x right, z forward, each −1..1; zero walks in
    /// place), at <paramref name="phase"/> of the stride (0..1: the left foot leads the first half).
    /// </summary>
    public static BoxerPose Step(float dirX, float dirZ, float phase)
    {
        float a = phase * MathF.Tau;
        float swing = MathF.Sin(a);
        float lift = MathF.Cos(a);
        float length = MathF.Sqrt(dirX * dirX + dirZ * dirZ);
        float stride = length > 1e-3f ? 24f : 0f;
        float nx = length > 1e-3f ? dirX / length : 0f, nz = length > 1e-3f ? dirZ / length : 0f;
        // Each thigh swings along the walk: forward is negative x, to the right is positive z.
        float lx = -stride * nz * swing, lz = stride * nx * swing;
        // The leg moving the way of the walk (or, in place, each in turn) lifts its foot.
        float liftL = MathF.Max(0f, lift), liftR = MathF.Max(0f, -lift);
        float knee = length > 1e-3f ? 34f : 22f;
        var pose = Guard
            .Hips(0.012f * swing * (1f - MathF.Abs(nx)), -0.075f + 0.02f * MathF.Abs(MathF.Cos(a)), 0)
            .Turn(Hips, 0, 4f * swing * nz, 2f * swing);
        pose = pose
            .Turn(ThighL, lx - 10f * liftL, 0, lz).Turn(ShinL, knee * liftL).Turn(FootL, -lx - (knee - 10f) * liftL, 0, -lz)
            .Turn(ThighR, -lx - 10f * liftR, 0, -lz).Turn(ShinR, knee * liftR).Turn(FootR, lx - (knee - 10f) * liftR, 0, lz);
        // The guard rides along: a little counter-swing in the shoulders.
        return pose.Turn(Chest, 0, -3f * swing * nz, 0);
    }

    /// <summary>Falling back out of it: knees giving, head back, arms dropping, the body already tipping.</summary>
    public static readonly BoxerPose Stagger = Guard
        .Hips(0, -0.12f, -0.1f).Set(Hips, -14, 10, 0)
        .Set(Chest, -16, 4, 0)
        .Set(Head, -38, -10, 8)
        .Set(UpperArmL, -12, 10, -30).Set(ForearmL, -40, 0, 0)
        .Set(UpperArmR, -6, -10, 26).Set(ForearmR, -36, 0, 0)
        .Set(ThighL, -30, -10, -6).Set(ShinL, 52, 0, 0).Set(FootL, -18, 0, 0)
        .Set(ThighR, -14, -10, 8).Set(ShinR, 48, 0, 0).Set(FootR, -30, 0, 0);

    /// <summary>Lying on the back after the fall (where the clip ends should the body not be handed to physics).</summary>
    public static readonly BoxerPose Down = BoxerPose.Rest
        .Hips(0, -0.84f, -0.55f).Set(Hips, -84, 6, 0)
        .Set(Chest, -4, 0, 4)
        .Set(Head, -10, -30, 0)
        .Set(UpperArmL, -120, 0, -40).Set(ForearmL, -30, 0, 0)
        .Set(UpperArmR, -100, 0, 60).Set(ForearmR, -50, 0, 0)
        .Set(ThighL, -50, 0, -10).Set(ShinL, 70, 0, 0).Set(FootL, -10, 0, 0)
        .Set(ThighR, -20, 0, 12).Set(ShinR, 30, 0, 0).Set(FootR, -10, 0, 0);
}
