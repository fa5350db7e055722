using System.Numerics;

namespace Ringline.Game.Tests.Fixtures;

/// <summary>What a test fight starts with: the stored progress and the designer's values that tests vary.</summary>
internal sealed record FightSetup
{
    /// <summary>Stored "_onLevel"; null leaves the key absent.</summary>
    public int? Level { get; init; } = 1;

    /// <summary>Stored "_totalInkPresent" and "_inkTotalCapacity"; null leaves the key absent.</summary>
    public float? Ink { get; init; } = 100f;

    public float? Capacity { get; init; } = 100f;

    public bool MoveTutorialSeen { get; init; } = true;
    public bool CollectTutorialSeen { get; init; } = true;

    public Vector3 PlayerStart { get; init; } = new(0f, 0f, -2f);
    public Vector3 EnemyStart { get; init; } = new(3f, 0f, 3f);

    /// <summary>Half edge lengths of the opponent's block search box.</summary>
    public Vector3 SearchHalfExtent { get; init; } = new(1f, 1f, 1f);

    public int PlayerColours { get; init; } = 4;
    public int EnemyColours { get; init; } = 4;
    public int StartScorePlayer { get; init; }
    public int StartScoreEnemy { get; init; }

    /// <summary>The power the scene gives each fighter before the level's share is added.</summary>
    public int InitialPlayerScore { get; init; }
    public int InitialEnemyScore { get; init; }

    /// <summary>Gives the player a second body part: a guard level with the top of the torso, overlapping its front.</summary>
    public bool PlayerGuard { get; init; }

    /// <summary>The player's walking speed.</summary>
    public float Speed { get; init; } = 4f;

    /// <summary>Value the block template carries (the side spawner overrides it with 1).</summary>
    public int BlockValue { get; init; } = 3;

    /// <summary>Blows in one exchange: the being-hit clip fires one blow event per entry, at these times.</summary>
    public float[] BlowTimes { get; init; } = { 0.2f, 0.5f, 0.8f };

    /// <summary>The round records, shared like the asset that survives scene loads.</summary>
    public RoundSystemSO Rounds { get; init; } = new();

    public int Seed { get; init; } = 7;
}
