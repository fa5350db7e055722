using System.Numerics;
using Ringline.Game.Content.Boxers;

namespace Ringline.Game.Content.Shared;

/// <summary>The game's standing colours: the two corners' boxers, the crowd, the blocks and the bags.</summary>
public static class Palette
{
    public static readonly Vector4 Shoes = new(0.12f, 0.12f, 0.14f, 1f);
    public static readonly Vector4 White = new(0.95f, 0.94f, 0.90f, 1f);

    /// <summary>The player's boxer: blue corner.</summary>
    public static readonly BoxerLook Player = new("player",
        Skin: new(0.86f, 0.62f, 0.47f, 1f), Trunks: new(0.10f, 0.30f, 0.85f, 1f), Gloves: new(0.12f, 0.36f, 0.95f, 1f),
        Shoes: Shoes, Trim: White, Hair: new(0.23f, 0.14f, 0.08f, 1f));

    /// <summary>The opponent: red corner.</summary>
    public static readonly BoxerLook Opponent = new("opponent",
        Skin: new(0.58f, 0.38f, 0.27f, 1f), Trunks: new(0.82f, 0.13f, 0.12f, 1f), Gloves: new(0.90f, 0.10f, 0.08f, 1f),
        Shoes: new(0.95f, 0.93f, 0.9f, 1f), Trim: new(0.98f, 0.80f, 0.20f, 1f), Hair: new(0.07f, 0.06f, 0.06f, 1f));

    /// <summary>Side figures: plain clothes (the trunks colour is the shirt, the gloves colour the hands' wraps).</summary>
    public static readonly BoxerLook[] Crowd =
    [
        new("crowd green", new(0.80f, 0.58f, 0.44f, 1f), new(0.22f, 0.55f, 0.32f, 1f), new(0.80f, 0.58f, 0.44f, 1f), Shoes, new(0.20f, 0.22f, 0.30f, 1f), new(0.30f, 0.20f, 0.10f, 1f)),
        new("crowd yellow", new(0.62f, 0.42f, 0.30f, 1f), new(0.95f, 0.78f, 0.20f, 1f), new(0.62f, 0.42f, 0.30f, 1f), Shoes, new(0.15f, 0.15f, 0.18f, 1f), new(0.08f, 0.07f, 0.07f, 1f)),
        new("crowd purple", new(0.90f, 0.70f, 0.56f, 1f), new(0.52f, 0.30f, 0.70f, 1f), new(0.90f, 0.70f, 0.56f, 1f), Shoes, new(0.28f, 0.26f, 0.24f, 1f), new(0.80f, 0.62f, 0.30f, 1f)),
        new("crowd orange", new(0.45f, 0.30f, 0.22f, 1f), new(0.95f, 0.50f, 0.18f, 1f), new(0.45f, 0.30f, 0.22f, 1f), Shoes, new(0.18f, 0.24f, 0.36f, 1f), new(0.05f, 0.05f, 0.05f, 1f)),
    ];

    /// <summary>A block that helps the taker.</summary>
    public static readonly Vector4 BlockGreen = new(0.25f, 0.85f, 0.32f, 1f);

    /// <summary>A block that costs the taker.</summary>
    public static readonly Vector4 BlockRed = new(0.92f, 0.20f, 0.16f, 1f);

    /// <summary>A block's colour before its look is chosen.</summary>
    public static readonly Vector4 BlockPlain = new(1f, 0.76f, 0.12f, 1f);

    /// <summary>The practice bags, lightest (early levels) to heaviest.</summary>
    public static readonly Vector4[] Bags =
    [
        new(0.78f, 0.16f, 0.14f, 1f),
        new(0.12f, 0.22f, 0.55f, 1f),
        new(0.14f, 0.14f, 0.15f, 1f),
    ];
}
