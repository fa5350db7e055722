using Ringline.Game.Content.Boxers;

namespace Ringline.Game.Content.Fight;

/// <summary>The physics and drawing layers of a fight scene.</summary>
public static class FightLayers
{
    /// <summary>The fighters' body parts (the rig's own layer).</summary>
    public const int Bodies = Boxer.BodyLayer;

    /// <summary>The ring canvas inside the ropes: what a drawn stroke lands on.</summary>
    public const int Floor = 9;

    /// <summary>Power blocks: what the opponent's search box looks at.</summary>
    public const int Blocks = 10;

    /// <summary>The hall around the ring: stands, walls, hall floor.</summary>
    public const int Hall = 11;

    public const int FloorMask = 1 << Floor;
    public const int BlockMask = 1 << Blocks;
}
