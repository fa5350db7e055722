using System.Globalization;

namespace Ringline.Game;

/// <summary>
/// Where a won level leaves the player on the way to the title: levels 1 to 5 are the road to it, and every
/// level after the fifth is a title defence, counted in roads of five so that each one has a bar to fill.
/// </summary>
public static class TitleRoad
{
    public const int Length = 5;

    /// <summary>The road's line for the level just won: "ROAD TO THE TITLE  3 / 5", "TITLE WON!  5 / 5", "TITLE DEFENCE 7  2 / 5".</summary>
    public static string Caption(int levelWon)
    {
        int level = Math.Max(levelWon, 1);
        if (level < Length) return "ROAD TO THE TITLE  " + Step(level);
        if (level == Length) return "TITLE WON!  " + Step(level);
        int defence = level - Length;
        return "TITLE DEFENCE " + defence.ToString(CultureInfo.InvariantCulture) + "  " + Step(level);
    }

    /// <summary>How far along its road of five the level is, 1 to 5.</summary>
    public static int Position(int levelWon)
    {
        int level = Math.Max(levelWon, 1);
        return level <= Length ? level : (level - Length - 1) % Length + 1;
    }

    /// <summary>The road's bar before and after the level just won, 0 to 1.</summary>
    public static (float From, float To) Fill(int levelWon)
    {
        int at = Position(levelWon);
        return ((at - 1) / (float)Length, at / (float)Length);
    }

    private static string Step(int level) => Position(level).ToString(CultureInfo.InvariantCulture) + " / " + Length.ToString(CultureInfo.InvariantCulture);
}
