using System.Numerics;

namespace Ringline.Game.Content.Fight;

/// <summary>The colours of a ring and its hall (r, g, b, a in 0..1): a fight level's, or the showcase ring's.</summary>
public sealed record RingColours(
    Vector4 Canvas,
    Vector4 Emblem,
    Vector4 Apron,
    Vector4[] Ropes,
    Vector4 PlayerCorner,
    Vector4 OpponentCorner,
    Vector4 NeutralCorner,
    Vector4 HallFloor,
    Vector4 Stands)
{
    public static RingColours Of(FightLook look) => new(look.Canvas, look.Emblem, look.Apron, look.Ropes,
        look.PlayerCorner, look.OpponentCorner, look.NeutralCorner, look.HallFloor, look.Stands);
}
