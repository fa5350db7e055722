using Ringline.Engine.Animation;
using static Ringline.Game.Content.Boxers.BoxerRig;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The fighters' clips, made fresh by <see cref="Create"/> (clips are assets: build one set per scene and share it).
/// <list type="bullet">
/// <item>Idle: the guard, bouncing on the knees (loop).</item>
/// <item>Nine walking clips for the walking layer, lower body only, in place (loops).</item>
/// <item>Four combinations of three blows, or as many as asked (<see cref="Attacks"/>), and, matched blow for blow, the four ways of
/// taking them (<see cref="TakingBlows"/>), whose every blow fires <c>Blood</c> at the moment of impact.</item>
/// <item>Victory: gloves up, hopping (loop). Knocked Out: the stagger back and fall, with root motion.</item>
/// </list>
/// </summary>
public sealed class BoxerClips
{
    /// <summary>The event a being-hit clip fires at each blow.</summary>
    public const string BlowEvent = "Blood";

    /// <summary>Fired on the attacker as a glove starts to swing (the whoosh).</summary>
    public const string SwingEvent = "Swing";

    /// <summary>One blow of a combination: when it lands, which punch, the recoil it causes and how many times it lands.</summary>
    private readonly record struct Blow(float Time, BoxerPose WindUp, BoxerPose Punch, BoxerPose Recoil, int Hits = 1);

    private BoxerClips() { }

    public AnimationClip Idle { get; private init; } = null!;
    public AnimationClip WalkInPlace { get; private init; } = null!;
    public AnimationClip WalkForward { get; private init; } = null!;
    public AnimationClip WalkBack { get; private init; } = null!;
    public AnimationClip WalkLeft { get; private init; } = null!;
    public AnimationClip WalkRight { get; private init; } = null!;
    public AnimationClip WalkForwardLeft { get; private init; } = null!;
    public AnimationClip WalkForwardRight { get; private init; } = null!;
    public AnimationClip WalkBackLeft { get; private init; } = null!;
    public AnimationClip WalkBackRight { get; private init; } = null!;

    /// <summary>The four combinations, thrown by the fighter who has the upper hand.</summary>
    public IReadOnlyList<AnimationClip> Attacks { get; private init; } = null!;

    /// <summary>The four combinations taken: same lengths and blow times as <see cref="Attacks"/>, <c>Blood</c> at each blow.</summary>
    public IReadOnlyList<AnimationClip> TakingBlows { get; private init; } = null!;

    /// <summary>When each combination's blows land (seconds from its start).</summary>
    public IReadOnlyList<float[]> BlowTimes { get; private init; } = null!;

    public AnimationClip Victory { get; private init; } = null!;
    public AnimationClip KnockedOut { get; private init; } = null!;

    /// <summary>Every clip, for the rig viewer.</summary>
    public IReadOnlyList<AnimationClip> All { get; private init; } = null!;

    /// <summary>The blows a combination has unless told otherwise.</summary>
    public const int DefaultBlows = 3;

    /// <summary>Seconds between two blows of a combination beyond its first three.</summary>
    public const float ExtraBlowSpacing = 0.38f;

    /// <summary>The most times one blow lands.</summary>
    public const int MaxHitsPerBlow = 4000;

    /// <summary>
    /// The fighters' clips, with <paramref name="blowsPerCombination"/> blows in each combination (1 to 9), each
    /// landing <paramref name="hitsPerBlow"/> times at its moment of impact (1 to <see cref="MaxHitsPerBlow"/>;
    /// one <c>Blood</c> each), so that later levels' larger powers wear down in about as many exchanges.
    /// </summary>
    public static BoxerClips Create(int blowsPerCombination = DefaultBlows, int hitsPerBlow = 1)
    {
        int blows = Math.Clamp(blowsPerCombination, 1, 9);
        int hits = Math.Clamp(hitsPerBlow, 1, MaxHitsPerBlow);
        var jab = new Blow(0f, BoxerPoses.Guard, BoxerPoses.JabL, BoxerPoses.RecoilStraight);
        var cross = new Blow(0f, BoxerPoses.Guard, BoxerPoses.CrossR, BoxerPoses.RecoilStraight);
        var hookL = new Blow(0f, BoxerPoses.HookLWindUp, BoxerPoses.HookL, BoxerPoses.RecoilLeft);
        var hookR = new Blow(0f, BoxerPoses.HookRWindUp, BoxerPoses.HookR, BoxerPoses.RecoilLeft.Mirrored());
        var uppercutR = new Blow(0f, BoxerPoses.UppercutRDip, BoxerPoses.UppercutR, BoxerPoses.RecoilUp);
        var bodyShot = new Blow(0f, BoxerPoses.GuardLow, BoxerPoses.UppercutL, BoxerPoses.RecoilBody);
        // The four combinations' first three blows and when they land; longer ones go on through the punches.
        var combos = new (string Name, Blow[] Opening, float[] Times)[]
        {
            ("Combination 1", [jab, jab, cross], [0.32f, 0.64f, 1.02f]),
            ("Combination 2", [jab, cross, hookL], [0.3f, 0.66f, 1.06f]),
            ("Combination 3", [cross, hookL, uppercutR], [0.34f, 0.74f, 1.16f]),
            ("Combination 4", [bodyShot, hookR, hookL], [0.34f, 0.76f, 1.16f]),
        };
        var followUps = new[] { jab, cross, hookL, hookR, uppercutR, bodyShot };

        var attacks = new List<AnimationClip>();
        var taking = new List<AnimationClip>();
        var times = new List<float[]>();
        for (int c = 0; c < combos.Length; c++)
        {
            var (name, opening, openingTimes) = combos[c];
            var sequence = new Blow[blows];
            for (int i = 0; i < blows; i++)
            {
                var blow = i < opening.Length ? opening[i] : followUps[(c + i) % followUps.Length];
                float time = i < opening.Length ? openingTimes[i] : openingTimes[^1] + (i - opening.Length + 1) * ExtraBlowSpacing;
                sequence[i] = blow with { Time = time, Hits = hits };
            }
            float length = sequence[^1].Time + (blows <= DefaultBlows ? 0.46f : 0.4f);
            if (blows == DefaultBlows) length = c < 2 ? 1.5f : 1.6f;
            attacks.Add(Attack(name, length, sequence));
            taking.Add(TakeBlows("Taking " + name, length, sequence));
            times.Add(Array.ConvertAll(sequence, static b => b.Time));
        }

        var idle = new BoxerClipBuilder("Idle", 1.0f, loop: true)
            .Key(0f, BoxerPoses.Guard).Key(0.25f, BoxerPoses.GuardLow).Key(0.5f, BoxerPoses.Guard).Key(0.75f, BoxerPoses.GuardLow)
            .Build();

        var victory = new BoxerClipBuilder("Victory", 0.9f, loop: true)
            .Key(0f, BoxerPoses.Victory).Key(0.45f, BoxerPoses.VictoryLow)
            .Build();

        var knockedOut = new BoxerClipBuilder("Knocked Out", 1.8f)
            .Key(0f, BoxerPoses.Guard)
            .Key(0.12f, BoxerPoses.RecoilStraight)
            .Key(0.45f, BoxerPose.Lerp(BoxerPoses.RecoilStraight, BoxerPoses.Stagger, 0.6f))
            .Key(0.8f, BoxerPoses.Stagger)
            .Key(1.3f, BoxerPose.Lerp(BoxerPoses.Stagger, BoxerPoses.Down, 0.65f))
            .Key(1.8f, BoxerPoses.Down)
            .Root(new VectorKey(0f, 0, 0, 0), new VectorKey(0.45f, 0, 0, -0.3f), new VectorKey(0.8f, 0, 0, -0.45f),
                new VectorKey(1.3f, 0, 0, -0.55f), new VectorKey(1.8f, 0, 0, -0.6f))
            .Build();

        var walks = new AnimationClip[9];
        var walkSpots = WalkSpots;
        for (int i = 0; i < walks.Length; i++) walks[i] = Walk(walkSpots[i].Name, walkSpots[i].X, walkSpots[i].Z);

        var all = new List<AnimationClip> { idle };
        all.AddRange(walks);
        all.AddRange(attacks);
        all.AddRange(taking);
        all.Add(victory);
        all.Add(knockedOut);
        return new BoxerClips
        {
            Idle = idle,
            WalkInPlace = walks[0],
            WalkForward = walks[1],
            WalkBack = walks[2],
            WalkLeft = walks[3],
            WalkRight = walks[4],
            WalkForwardLeft = walks[5],
            WalkForwardRight = walks[6],
            WalkBackLeft = walks[7],
            WalkBackRight = walks[8],
            Attacks = attacks,
            TakingBlows = taking,
            BlowTimes = times,
            Victory = victory,
            KnockedOut = knockedOut,
            All = all,
        };
    }

    /// <summary>The walking clips' names and where they sit on the "x" / "z" plane of the walking blend.</summary>
    public static readonly (string Name, float X, float Z)[] WalkSpots =
    [
        ("Walk In Place", 0f, 0f),
        ("Walk Forward", 0f, 0.5f),
        ("Walk Back", 0f, -0.5f),
        ("Walk Left", -0.5f, 0f),
        ("Walk Right", 0.5f, 0f),
        ("Walk Forward Left", -0.5f, 0.5f),
        ("Walk Forward Right", 0.5f, 0.5f),
        ("Walk Back Left", -0.5f, -0.5f),
        ("Walk Back Right", 0.5f, -0.5f),
    ];

    /// <summary>The walking clips in the order of <see cref="WalkSpots"/>.</summary>
    public AnimationClip[] Walks => [WalkInPlace, WalkForward, WalkBack, WalkLeft, WalkRight, WalkForwardLeft, WalkForwardRight, WalkBackLeft, WalkBackRight];

    private static AnimationClip Walk(string name, float x, float z)
    {
        const float stride = 0.6f;
        const int keys = 12;
        var b = new BoxerClipBuilder(name, stride, loop: true).Only(LowerBody).Moving(KeyInterpolation.Linear);
        float len = MathF.Sqrt(x * x + z * z);
        float dx = len > 0 ? x / len : 0f, dz = len > 0 ? z / len : 0f;
        for (int i = 0; i < keys; i++)
        {
            float phase = i / (float)keys;
            b.Key(stride * phase, BoxerPoses.Step(dx, dz, phase));
        }
        return b.Build();
    }

    private static AnimationClip Attack(string name, float length, Blow[] blows)
    {
        var b = new BoxerClipBuilder(name, length).Key(0f, BoxerPoses.Guard);
        foreach (var blow in blows)
        {
            b.Key(blow.Time - 0.13f, blow.WindUp);
            b.Key(blow.Time, blow.Punch);
            b.Event(blow.Time - 0.13f, SwingEvent);
            b.Key(blow.Time + 0.15f, BoxerPose.Lerp(blow.Punch, BoxerPoses.Guard, 0.8f));
        }
        return b.Key(length, BoxerPoses.Guard).Build();
    }

    private static AnimationClip TakeBlows(string name, float length, Blow[] blows)
    {
        var b = new BoxerClipBuilder(name, length).Key(0f, BoxerPoses.Guard);
        foreach (var blow in blows)
        {
            b.Key(blow.Time - 0.04f, BoxerPose.Lerp(BoxerPoses.Guard, BoxerPoses.GuardLow, 0.5f));
            b.Key(blow.Time + 0.07f, blow.Recoil);
            b.Key(blow.Time + 0.24f, BoxerPose.Lerp(blow.Recoil, BoxerPoses.Guard, 0.55f));
            b.Event(blow.Time, BlowEvent, blow.Hits);
        }
        return b.Key(length, BoxerPoses.Guard).Build();
    }
}
