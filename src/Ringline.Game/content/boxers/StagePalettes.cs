namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The player's colour stages for a fight, picked so that none of them looks like any of the opponent's: the
/// player starts in a light natural skin and glows through cool blues (the blue corner's colours) as power
/// grows; a colour too near one of the opponent's stages is passed over for the next one.
/// </summary>
public static class StagePalettes
{
    /// <summary>Stages the player has in every fight.</summary>
    public const int PlayerStageCount = 5;

    /// <summary>The least distance (in bytes, red, green and blue together) a player stage keeps from every opponent stage.</summary>
    public const float MinimumDistance = 70f;

    // In the order they are taken: the first five that keep clear of the opponent make the player's stages.
    private static readonly RGBA8[] Candidates =
    [
        new(250, 214, 182), // light skin
        new(140, 200, 255), // sky blue
        new(70, 130, 250), // royal blue
        new(60, 235, 255), // electric cyan
        new(250, 250, 255), // white heat
        new(190, 140, 255), // violet
        new(120, 255, 160), // mint
        new(255, 120, 200), // pink
        new(30, 60, 200), // deep blue
    ];

    /// <summary>The player's stages against an opponent with these stages.</summary>
    public static RGBA8[] PlayerAgainst(IReadOnlyList<RGBA8> opponent)
    {
        var picked = new RGBA8[PlayerStageCount];
        int n = 0;
        for (int i = 0; i < Candidates.Length && n < picked.Length; i++)
            if (ClearOf(Candidates[i], opponent)) picked[n++] = Candidates[i];
        if (n < picked.Length) throw new InvalidOperationException("no player colours keep clear of this opponent's");
        return picked;
    }

    /// <summary>The distance between two colours, in bytes, over red, green and blue.</summary>
    public static float Distance(RGBA8 a, RGBA8 b)
    {
        float r = a.r - b.r, g = a.g - b.g, bl = a.b - b.b;
        return MathF.Sqrt(r * r + g * g + bl * bl);
    }

    private static bool ClearOf(RGBA8 colour, IReadOnlyList<RGBA8> others)
    {
        for (int i = 0; i < others.Count; i++)
            if (Distance(colour, others[i]) < MinimumDistance) return false;
        return true;
    }
}
