/*
 * Holds a fixed table of ready-made looks and turns a level number into one of them. The table is
 * built once, when the class is initialised, and For only picks from it: it clamps the level to
 * the table's range and subtracts one, so level 1 gives index 0, while 0 gives the first look and
 * 9 the last. Callers asking for the same level therefore share one FightLook object, including
 * the player stages it works out and keeps on first use. Those stages come from the look's
 * OpponentStages, so recolouring an opponent here can also change the player's colours in that
 * level.
 */
using System.Numerics;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// The five fight levels' looks, from a bright community gym to the championship night. Each opponent has
/// its own colour stages; the player's are picked against them (<see cref="StagePalettes"/>).
/// </summary>
public static class FightLooks
{
    /// <summary>
    /// Dark shoes shared by the rookie, tank and viper entries; the brawler and the champ give
    /// their own light pair instead. This field has to stay above All, because static initialisers
    /// run from top to bottom and All reads the value while it is being built. Moved below, it
    /// would still be the default Vector4 at that moment, and those three opponents would get shoes
    /// of 0, 0, 0 with alpha 0, with no compile error to show it.
    /// </summary>
    private static readonly Vector4 Shoes = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>
    /// The order is the level order: an entry's place plus one is its level, so inserting or
    /// swapping entries moves looks to other levels. For takes its upper limit from the length, so
    /// a sixth entry would be reachable as level 6 without touching that method. The required
    /// members of FightLook make the compiler reject an entry that leaves one out. Only the
    /// reference is readonly: the array's elements can still be replaced, and such a change would
    /// be seen by every later caller.
    /// </summary>
    public static readonly FightLook[] All =
    [
        new()
        {
            // Two colour scales meet in each entry: vectors use 0 to 1, OpponentStages uses bytes.
            // The opponent starts at stage 1, the second in the list, so Skin has to agree with
            // that one and not with the first. Here stage 1 is 204, 154, 118, and dividing by 255
            // gives about 0.80, 0.60, 0.46, the Skin below; change one and the other must follow,
            // or the body no longer matches its starting stage. Ropes run bottom to top, here
            // white, green, white. SunDirection is not unit length: this one measures about 1.14.
            Name = "Community gym",
            OpponentName = "ROOKIE",
            Canvas = new(0.84f, 0.82f, 0.76f, 1f),
            Emblem = new(0.20f, 0.55f, 0.32f, 1f),
            Apron = new(0.16f, 0.36f, 0.22f, 1f),
            Ropes = [new(0.95f, 0.94f, 0.92f, 1f), new(0.20f, 0.60f, 0.32f, 1f), new(0.95f, 0.94f, 0.92f, 1f)],
            PlayerCorner = new(0.10f, 0.28f, 0.80f, 1f),
            OpponentCorner = new(0.20f, 0.62f, 0.30f, 1f),
            NeutralCorner = new(0.93f, 0.93f, 0.90f, 1f),
            HallFloor = new(0.30f, 0.26f, 0.22f, 1f),
            Stands = new(0.38f, 0.30f, 0.24f, 1f),
            CrowdShirts = [new(0.22f, 0.55f, 0.32f, 1f), new(0.90f, 0.85f, 0.75f, 1f), new(0.30f, 0.40f, 0.65f, 1f)],
            Ambient = new(0.58f, 0.57f, 0.54f),
            AmbientGround = new(0.26f, 0.24f, 0.21f),
            Fog = new(0.30f, 0.33f, 0.36f),
            SunColor = new(1f, 0.97f, 0.90f),
            SunIntensity = 0.85f,
            SunDirection = new(-0.30f, -1f, 0.45f),
            Opponent = new("rookie", Skin: new(0.80f, 0.60f, 0.46f, 1f), Trunks: new(0.20f, 0.62f, 0.30f, 1f),
                Gloves: new(0.22f, 0.70f, 0.34f, 1f), Shoes: Shoes, Trim: new(0.95f, 0.94f, 0.90f, 1f), Hair: new(0.55f, 0.36f, 0.16f, 1f)),
            OpponentStages = [new(196, 150, 118), new(204, 154, 118), new(150, 200, 120), new(90, 190, 110)],
            OpponentAccent = new(0.22f, 0.66f, 0.34f, 1f),
        },
        new()
        {
            Name = "Club night",
            OpponentName = "BRAWLER",
            Canvas = new(0.22f, 0.42f, 0.78f, 1f),
            Emblem = new(0.95f, 0.78f, 0.18f, 1f),
            Apron = new(0.10f, 0.16f, 0.38f, 1f),
            Ropes = [new(0.95f, 0.78f, 0.18f, 1f), new(0.95f, 0.94f, 0.92f, 1f), new(0.95f, 0.78f, 0.18f, 1f)],
            PlayerCorner = new(0.10f, 0.28f, 0.80f, 1f),
            OpponentCorner = new(0.95f, 0.70f, 0.12f, 1f),
            NeutralCorner = new(0.93f, 0.93f, 0.90f, 1f),
            HallFloor = new(0.12f, 0.11f, 0.14f, 1f),
            Stands = new(0.22f, 0.18f, 0.26f, 1f),
            CrowdShirts = [new(0.95f, 0.78f, 0.20f, 1f), new(0.25f, 0.30f, 0.55f, 1f), new(0.80f, 0.25f, 0.30f, 1f)],
            Ambient = new(0.46f, 0.45f, 0.52f),
            AmbientGround = new(0.16f, 0.15f, 0.20f),
            Fog = new(0.07f, 0.07f, 0.11f),
            SunColor = new(0.96f, 0.94f, 1f),
            SunIntensity = 0.95f,
            SunDirection = new(0.35f, -1f, 0.40f),
            Opponent = new("brawler", Skin: new(0.62f, 0.42f, 0.30f, 1f), Trunks: new(0.95f, 0.72f, 0.14f, 1f),
                Gloves: new(0.96f, 0.78f, 0.16f, 1f), Shoes: new(0.95f, 0.93f, 0.9f, 1f), Trim: new(0.12f, 0.12f, 0.14f, 1f), Hair: new(0.07f, 0.06f, 0.06f, 1f)),
            OpponentStages = [new(150, 104, 78), new(158, 107, 76), new(220, 170, 60), new(240, 120, 40)],
            OpponentAccent = new(0.96f, 0.72f, 0.14f, 1f),
        },
        new()
        {
            Name = "Warehouse",
            OpponentName = "TANK",
            Canvas = new(0.55f, 0.53f, 0.50f, 1f),
            Emblem = new(0.78f, 0.36f, 0.12f, 1f),
            Apron = new(0.24f, 0.22f, 0.20f, 1f),
            Ropes = [new(0.78f, 0.36f, 0.12f, 1f), new(0.16f, 0.16f, 0.17f, 1f), new(0.78f, 0.36f, 0.12f, 1f)],
            PlayerCorner = new(0.10f, 0.28f, 0.80f, 1f),
            OpponentCorner = new(0.80f, 0.38f, 0.12f, 1f),
            NeutralCorner = new(0.60f, 0.60f, 0.58f, 1f),
            HallFloor = new(0.20f, 0.19f, 0.18f, 1f),
            Stands = new(0.30f, 0.27f, 0.24f, 1f),
            CrowdShirts = [new(0.45f, 0.42f, 0.38f, 1f), new(0.78f, 0.36f, 0.12f, 1f), new(0.20f, 0.22f, 0.25f, 1f)],
            Ambient = new(0.50f, 0.44f, 0.36f),
            AmbientGround = new(0.20f, 0.16f, 0.12f),
            Fog = new(0.14f, 0.11f, 0.08f),
            SunColor = new(1f, 0.84f, 0.62f),
            SunIntensity = 0.95f,
            SunDirection = new(-0.45f, -1f, 0.25f),
            Opponent = new("tank", Skin: new(0.86f, 0.66f, 0.52f, 1f), Trunks: new(0.22f, 0.22f, 0.24f, 1f),
                Gloves: new(0.80f, 0.38f, 0.12f, 1f), Shoes: Shoes, Trim: new(0.80f, 0.38f, 0.12f, 1f), Hair: new(0.85f, 0.70f, 0.40f, 1f)),
            OpponentStages = [new(206, 160, 128), new(214, 162, 126), new(200, 120, 80), new(170, 70, 50)],
            OpponentAccent = new(0.86f, 0.42f, 0.14f, 1f),
        },
        new()
        {
            Name = "Neon arena",
            OpponentName = "VIPER",
            Canvas = new(0.16f, 0.14f, 0.22f, 1f),
            Emblem = new(0.62f, 0.22f, 0.85f, 1f),
            Apron = new(0.08f, 0.07f, 0.12f, 1f),
            Ropes = [new(0.20f, 0.90f, 0.85f, 1f), new(0.85f, 0.25f, 0.80f, 1f), new(0.20f, 0.90f, 0.85f, 1f)],
            PlayerCorner = new(0.10f, 0.40f, 0.95f, 1f),
            OpponentCorner = new(0.70f, 0.22f, 0.90f, 1f),
            NeutralCorner = new(0.20f, 0.85f, 0.80f, 1f),
            HallFloor = new(0.05f, 0.05f, 0.08f, 1f),
            Stands = new(0.12f, 0.10f, 0.18f, 1f),
            CrowdShirts = [new(0.20f, 0.85f, 0.80f, 1f), new(0.85f, 0.25f, 0.80f, 1f), new(0.95f, 0.90f, 0.30f, 1f)],
            Ambient = new(0.40f, 0.36f, 0.50f),
            AmbientGround = new(0.10f, 0.08f, 0.16f),
            Fog = new(0.04f, 0.03f, 0.07f),
            SunColor = new(0.85f, 0.80f, 1f),
            SunIntensity = 1.05f,
            SunDirection = new(0.25f, -1f, 0.50f),
            Opponent = new("viper", Skin: new(0.70f, 0.52f, 0.40f, 1f), Trunks: new(0.60f, 0.18f, 0.80f, 1f),
                Gloves: new(0.20f, 0.88f, 0.82f, 1f), Shoes: Shoes, Trim: new(0.20f, 0.88f, 0.82f, 1f), Hair: new(0.62f, 0.22f, 0.85f, 1f)),
            OpponentStages = [new(170, 126, 100), new(178, 132, 102), new(150, 90, 210), new(60, 210, 200)],
            OpponentAccent = new(0.70f, 0.26f, 0.92f, 1f),
        },
        new()
        {
            Name = "Championship night",
            OpponentName = "CHAMP",
            Canvas = new(0.88f, 0.86f, 0.82f, 1f),
            Emblem = new(0.80f, 0.12f, 0.10f, 1f),
            Apron = new(0.55f, 0.06f, 0.06f, 1f),
            Ropes = [new(0.85f, 0.12f, 0.10f, 1f), new(0.96f, 0.96f, 0.94f, 1f), new(0.10f, 0.25f, 0.75f, 1f)],
            PlayerCorner = new(0.10f, 0.28f, 0.80f, 1f),
            OpponentCorner = new(0.82f, 0.10f, 0.09f, 1f),
            NeutralCorner = new(0.95f, 0.85f, 0.40f, 1f),
            HallFloor = new(0.08f, 0.06f, 0.06f, 1f),
            Stands = new(0.24f, 0.10f, 0.10f, 1f),
            CrowdShirts = [new(0.85f, 0.12f, 0.10f, 1f), new(0.95f, 0.85f, 0.40f, 1f), new(0.96f, 0.96f, 0.94f, 1f), new(0.10f, 0.25f, 0.75f, 1f)],
            Ambient = new(0.46f, 0.42f, 0.40f),
            AmbientGround = new(0.18f, 0.12f, 0.10f),
            Fog = new(0.05f, 0.03f, 0.03f),
            SunColor = new(1f, 0.92f, 0.78f),
            SunIntensity = 1.1f,
            SunDirection = new(-0.20f, -1f, 0.55f),
            Opponent = new("champ", Skin: new(0.50f, 0.33f, 0.24f, 1f), Trunks: new(0.85f, 0.10f, 0.09f, 1f),
                Gloves: new(0.92f, 0.10f, 0.08f, 1f), Shoes: new(0.95f, 0.93f, 0.9f, 1f), Trim: new(0.98f, 0.80f, 0.20f, 1f), Hair: new(0.06f, 0.05f, 0.05f, 1f)),
            OpponentStages = [new(120, 80, 60), new(128, 84, 61), new(220, 60, 50), new(250, 200, 60)],
            OpponentAccent = new(0.88f, 0.14f, 0.12f, 1f),
        },
    ];

    /// <summary>The look of a fight level (1 to 5).</summary>
    public static FightLook For(int level) => All[Math.Clamp(level, 1, All.Length) - 1];
}
