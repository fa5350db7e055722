using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Game.Content.Fight;

namespace Ringline.Game.Content.Tools;

/// <summary>
/// The ring of the showcase scenes: the fight ring's canvas, apron, posts, ropes and hall in fixed colours (the red
/// corner at +x +z, the blue at -x -z, the other two neutral white), with empty stands on all four sides fading
/// into the dark. It has no bodies and sets no light: the scene that shows it does both.
/// </summary>
public static class RingArena
{
    /// <summary>Half the distance between opposite ropes.</summary>
    public const float HalfSize = FightRing.HalfSize;

    public static readonly RingColours Colours = new(
        Canvas: new(0.80f, 0.77f, 0.70f, 1f),
        Emblem: new(0.62f, 0.12f, 0.10f, 1f),
        Apron: new(0.10f, 0.13f, 0.26f, 1f),
        Ropes: [new(0.12f, 0.25f, 0.75f, 1f), new(0.95f, 0.94f, 0.92f, 1f), new(0.80f, 0.12f, 0.10f, 1f)],
        PlayerCorner: new(0.09f, 0.24f, 0.72f, 1f),
        OpponentCorner: new(0.78f, 0.10f, 0.09f, 1f),
        NeutralCorner: new(0.92f, 0.92f, 0.90f, 1f),
        HallFloor: new(0.11f, 0.10f, 0.11f, 1f),
        Stands: new(0.20f, 0.13f, 0.14f, 1f));

    private static readonly Vector3[] StandSides = [new(0f, 0f, 1f), new(0f, 0f, -1f), new(1f, 0f, 0f), new(-1f, 0f, 0f)];

    public static SceneObject Build(SceneRuntime rt)
    {
        var root = rt.Create("Ring");
        FightRing.BuildFloor(rt, root, Colours);
        FightRing.BuildCorners(rt, root, Colours, playerCorner: "Blue Corner", opponentCorner: "Red Corner");
        FightRing.BuildRopes(rt, root, Colours);
        FightRing.BuildStands(rt, root, Colours, StandSides, crowdShirts: null);
        return root;
    }
}
