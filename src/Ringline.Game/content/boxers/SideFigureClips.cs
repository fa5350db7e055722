using Ringline.Engine.Animation;
using static Ringline.Game.Content.Boxers.BoxerRig;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The side figures' clips: standing and watching (loop), a cheer (both fists pumped twice with a hop) and the
/// throw, whose <c>callSpawn</c> fires once, at the moment the right hand lets go. They key the side figures' bones
/// only (<see cref="SideFigureBones"/>): the hands stay straight on the wrists.
/// </summary>
public sealed class SideFigureClips
{
    public const string ThrowEvent = "callSpawn";

    /// <summary>Seconds from the start of the throw to the release.</summary>
    public const float ReleaseTime = 0.55f;

    private SideFigureClips() { }

    public AnimationClip Watch { get; private init; } = null!;
    public AnimationClip Cheer { get; private init; } = null!;
    public AnimationClip Throw { get; private init; } = null!;

    public IReadOnlyList<AnimationClip> All => [Watch, Cheer, Throw];

    /// <summary>Standing easy: arms by the sides, a little bent, weight on both feet.</summary>
    public static readonly BoxerPose Easy = BoxerPose.Rest
        .Set(UpperArmL, -6, 0, -8).Set(ForearmL, -20, 0, 0)
        .Set(UpperArmR, -6, 0, 8).Set(ForearmR, -20, 0, 0)
        .Set(ThighL, 0, 0, -3).Set(FootL, 0, 0, 3)
        .Set(ThighR, 0, 0, 3).Set(FootR, 0, 0, -3);

    public static SideFigureClips Create()
    {
        var leanL = Easy.Hips(-0.03f, -0.01f, 0).Set(Hips, 0, 0, -3).Turn(Chest, 0, 8, 2).Turn(Head, 4, 14, 0)
            .Turn(ThighL, 0, 0, 3).Turn(ThighR, 0, 0, 3).Turn(ShinR, 6);
        var leanR = Easy.Hips(0.03f, -0.01f, 0).Set(Hips, 0, 0, 3).Turn(Chest, 0, -8, -2).Turn(Head, 2, -16, 0)
            .Turn(ThighL, 0, 0, -3).Turn(ThighR, 0, 0, -3).Turn(ShinL, 6);
        var watch = new BoxerClipBuilder("Crowd Idle", 2.4f, loop: true).Only(SideFigureBones)
            .Key(0f, leanL).Key(1.2f, leanR).Build();

        var fistsUp = BoxerPose.Rest.Hips(0, 0.02f, 0)
            .Set(Chest, -6, 0, 0).Set(Head, -12, 0, 0)
            .Set(UpperArmL, -10, 0, -160).Set(ForearmL, -20, 0, 0)
            .Set(UpperArmR, -10, 0, 160).Set(ForearmR, -20, 0, 0);
        var fistsDown = fistsUp.Hips(0, -0.1f, 0)
            .Set(UpperArmL, -30, 0, -120).Set(ForearmL, -80, 0, 0)
            .Set(UpperArmR, -30, 0, 120).Set(ForearmR, -80, 0, 0)
            .Turn(ThighL, -20).Turn(ShinL, 36).Turn(FootL, -16)
            .Turn(ThighR, -20).Turn(ShinR, 36).Turn(FootR, -16);
        var cheer = new BoxerClipBuilder("Cheer", 1.4f).Only(SideFigureBones)
            .Key(0f, Easy).Key(0.2f, fistsDown).Key(0.42f, fistsUp).Key(0.64f, fistsDown).Key(0.88f, fistsUp)
            .Key(1.1f, BoxerPose.Lerp(fistsUp, Easy, 0.6f)).Key(1.4f, Easy).Build();

        // The throw: weight back and the block raised behind the head, then a step into it and the arm whipped through.
        var windUp = Easy.Hips(0, -0.04f, -0.06f).Set(Hips, 0, 24, 0)
            .Set(Chest, -14, 24, 0).Set(Head, -6, -20, 0)
            .Set(UpperArmR, 50, -20, 150).Set(ForearmR, -100, 0, 0)
            .Set(UpperArmL, -70, 0, -20).Set(ForearmL, -30, 0, 0)
            .Set(ThighL, -24, 0, -3).Set(ShinL, 10, 0, 0).Set(FootL, 10, 0, 3)
            .Set(ThighR, 8, 0, 3).Set(ShinR, 24, 0, 0).Set(FootR, -32, 0, -3);
        var release = Easy.Hips(0, -0.06f, 0.08f).Set(Hips, 0, -10, 0)
            .Set(Chest, 16, -14, 0).Set(Head, -14, 12, 0)
            .Set(UpperArmR, -150, -10, 12).Set(ForearmR, -20, 0, 0)
            .Set(UpperArmL, -20, 0, -30).Set(ForearmL, -40, 0, 0)
            .Set(ThighL, -30, 0, -3).Set(ShinL, 30, 0, 0).Set(FootL, 0, 0, 3)
            .Set(ThighR, 14, 0, 3).Set(ShinR, 20, 0, 0).Set(FootR, -34, 0, -3);
        var follow = release.Set(Chest, 26, -20, 0).Set(UpperArmR, -70, -30, 10).Set(ForearmR, -30, 0, 0).Hips(0, -0.08f, 0.1f);
        var @throw = new BoxerClipBuilder("Throw", 1.2f).Only(SideFigureBones)
            .Key(0f, Easy).Key(0.38f, windUp).Key(ReleaseTime, release).Key(0.75f, follow).Key(1.2f, Easy)
            .Event(ReleaseTime, ThrowEvent)
            .Build();
        return new SideFigureClips { Watch = watch, Cheer = cheer, Throw = @throw };
    }
}
