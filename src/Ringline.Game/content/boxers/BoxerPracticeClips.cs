using Ringline.Engine.Animation;
using static Ringline.Game.Content.Boxers.BoxerRig;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The practice boxer's clips in halves: the arms' clips key the upper body and fire the hit events, the legs'
/// clips key the lower body (the weight behind each punch, the steps to and from the bag) and fire nothing, so a
/// punch played on both layers pays once.
/// </summary>
public sealed class BoxerPracticeClips
{
    /// <summary>The event of a right-hand punch landing on the bag, and of a left-hand one.</summary>
    public const string RightHandEvent = "BagAnim", LeftHandEvent = "BagAnimLeft";

    /// <summary>The punches thrown at random on each tap (state names of both layers), and the opening jab.</summary>
    public static readonly string[] Punches = ["Jab", "Cross", "Left Hook", "Right Hook", "Uppercut"];
    public const string QuickFront = "quickFront", MoveFront = "moveFront", MoveBack = "moveBack";

    /// <summary>Seconds from a punch's start to its impact (when its event fires).</summary>
    public const float ImpactTime = 0.2f;

    private BoxerPracticeClips() { }

    /// <summary>Arms' clips by state name (the punches and quickFront), each firing one hit event at impact.</summary>
    public IReadOnlyDictionary<string, AnimationClip> Arms { get; private init; } = null!;

    /// <summary>Legs' clips by state name (the punches, moveFront and moveBack).</summary>
    public IReadOnlyDictionary<string, AnimationClip> Legs { get; private init; } = null!;

    /// <summary>Whether each arms' clip is thrown with the right hand (fires <see cref="RightHandEvent"/>).</summary>
    public IReadOnlyDictionary<string, bool> RightHanded { get; private init; } = null!;

    public static BoxerPracticeClips Create()
    {
        var punches = new (string Name, BoxerPose WindUp, BoxerPose Punch, bool Right)[]
        {
            (QuickFront, BoxerPoses.Guard, BoxerPoses.JabL, false),
            ("Jab", BoxerPoses.Guard, BoxerPoses.JabL, false),
            ("Cross", BoxerPoses.Guard, BoxerPoses.CrossR, true),
            ("Left Hook", BoxerPoses.HookLWindUp, BoxerPoses.HookL, false),
            ("Right Hook", BoxerPoses.HookRWindUp, BoxerPoses.HookR, true),
            ("Uppercut", BoxerPoses.UppercutRDip, BoxerPoses.UppercutR, true),
        };
        var arms = new Dictionary<string, AnimationClip>();
        var legs = new Dictionary<string, AnimationClip>();
        var right = new Dictionary<string, bool>();
        foreach (var p in punches)
        {
            float length = p.Name == QuickFront ? 0.42f : 0.5f;
            float impact = p.Name == QuickFront ? 0.26f : ImpactTime;
            arms[p.Name] = Punch(p.Name, length, impact, p.WindUp, p.Punch, UpperBody).Event(impact, p.Right ? RightHandEvent : LeftHandEvent).Build();
            right[p.Name] = p.Right;
            if (p.Name != QuickFront) legs[p.Name] = Punch(p.Name, length, impact, p.WindUp, p.Punch, LowerBody).Build();
        }

        // Stepping in: a quick shuffle forward, lead foot first (the body itself is moved by the practice code).
        var stepIn = BoxerPoses.Guard.Turn(ThighL, -18).Turn(ShinL, 22).Turn(FootL, -4).Hips(0, -0.05f, 0.05f);
        var drag = BoxerPoses.Guard.Turn(ThighR, -10).Turn(ShinR, 26).Turn(FootR, -16).Hips(0, -0.07f, 0.02f);
        legs[MoveFront] = new BoxerClipBuilder(MoveFront, 0.35f).Only(LowerBody)
            .Key(0f, BoxerPoses.Guard).Key(0.12f, stepIn).Key(0.24f, drag).Key(0.35f, BoxerPoses.Guard).Build();
        var stepOut = BoxerPoses.Guard.Turn(ThighR, 14).Turn(ShinR, 20).Turn(FootR, -10).Hips(0, -0.05f, -0.05f);
        var follow = BoxerPoses.Guard.Turn(ThighL, -6).Turn(ShinL, 24).Turn(FootL, -14).Hips(0, -0.07f, -0.02f);
        legs[MoveBack] = new BoxerClipBuilder(MoveBack, 0.35f).Only(LowerBody)
            .Key(0f, BoxerPoses.Guard).Key(0.12f, stepOut).Key(0.24f, follow).Key(0.35f, BoxerPoses.Guard).Build();

        return new BoxerPracticeClips { Arms = arms, Legs = legs, RightHanded = right };
    }

    private static BoxerClipBuilder Punch(string name, float length, float impact, BoxerPose windUp, BoxerPose punch, string[] bones) =>
        new BoxerClipBuilder(name, length).Only(bones)
            .Key(0f, BoxerPoses.Guard)
            .Key(impact * 0.4f, windUp)
            .Key(impact, punch)
            .Key(impact + 0.12f, BoxerPose.Lerp(punch, BoxerPoses.Guard, 0.7f))
            .Key(length, BoxerPoses.Guard);
}
