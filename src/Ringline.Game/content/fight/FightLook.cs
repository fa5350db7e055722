using System.Numerics;
using Ringline.Game.Content.Boxers;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// How one level's fight scene looks: the ring and hall colours, the light, the crowd, the opponent and both
/// fighters' colour stages (r, g, b, a in 0..1 unless a stage list of designer bytes).
/// </summary>
public sealed record FightLook
{
    public required string Name { get; init; }

    /// <summary>The opponent's name on the HUD.</summary>
    public required string OpponentName { get; init; }

    public required Vector4 Canvas { get; init; }
    public required Vector4 Emblem { get; init; }
    public required Vector4 Apron { get; init; }

    /// <summary>Bottom, middle and top rope.</summary>
    public required Vector4[] Ropes { get; init; }

    /// <summary>Turnbuckle pads: the player's corner, the opponent's corner, the neutral corners.</summary>
    public required Vector4 PlayerCorner { get; init; }
    public required Vector4 OpponentCorner { get; init; }
    public required Vector4 NeutralCorner { get; init; }

    public required Vector4 HallFloor { get; init; }
    public required Vector4 Stands { get; init; }

    /// <summary>Shirt colours of the crowd in the stands, used in turn.</summary>
    public required Vector4[] CrowdShirts { get; init; }

    public required Vector3 Ambient { get; init; }
    public required Vector3 AmbientGround { get; init; }
    public required Vector3 Fog { get; init; }
    public required Vector3 SunColor { get; init; }
    public required float SunIntensity { get; init; }
    public required Vector3 SunDirection { get; init; }

    /// <summary>The opponent's body colours (the skin is the stage colour at the start).</summary>
    public required BoxerLook Opponent { get; init; }

    /// <summary>The player's colour stages, stage 0 first: none of them near any of the opponent's.</summary>
    public RGBA8[] PlayerStages => _playerStages ??= StagePalettes.PlayerAgainst(OpponentStages);

    private RGBA8[]? _playerStages;

    /// <summary>The opponent's colour stages; the opponent starts at stage 1.</summary>
    public required RGBA8[] OpponentStages { get; init; }

    /// <summary>The HUD's accent for the opponent (its bar and marker).</summary>
    public required Vector4 OpponentAccent { get; init; }
}
