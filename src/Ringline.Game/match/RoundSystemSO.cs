namespace Ringline.Game;

/// <summary>
/// The round tally of the level being played. One instance lives for the whole run and is shared by the
/// fight scenes and the practice scene, so it survives the reload of the fight scene between rounds.
/// It is never written to the device.
/// </summary>
public sealed class RoundSystemSO
{
    public Rounds[] rounds;

    public RoundSystemSO(int roundCount = 3)
    {
        rounds = new Rounds[roundCount];
        for (int i = 0; i < roundCount; i++) rounds[i] = new Rounds();
    }

    /// <summary>
    /// The level has begun and is not decided yet: a round has been won by someone, neither side has two wins,
    /// and a round is left. A player who leaves for the practice then (to get ink) comes back to the same tally.
    /// </summary>
    public bool IsLevelUnderway
    {
        get
        {
            int decided = 0, playerWins = 0, enemyWins = 0;
            foreach (var r in rounds)
            {
                if (!r.Round || !(r.player || r.Enemy)) continue;
                decided++;
                if (r.player) playerWins++;
                if (r.Enemy) enemyWins++;
            }
            return decided > 0 && decided < rounds.Length && playerWins < 2 && enemyWins < 2;
        }
    }

    /// <summary>
    /// Un-starts the rounds whose scene was left before anybody won them (the player went for ink at the start
    /// control), so that the level goes on with that round instead of skipping it.
    /// </summary>
    public void ForgetUnfoughtRounds()
    {
        foreach (var r in rounds)
            if (r.Round && !r.player && !r.Enemy) r.Round = false;
    }

    /// <summary>
    /// The number of the round a level under way goes on with, counted from 1: the first that nobody has won
    /// (0 when every round has a winner).
    /// </summary>
    public int NextRound
    {
        get
        {
            for (int i = 0; i < rounds.Length; i++)
                if (!rounds[i].Round || !(rounds[i].player || rounds[i].Enemy)) return i + 1;
            return 0;
        }
    }

    /// <summary>Clears every flag of every round, ready for the next level.</summary>
    public void ResetAll()
    {
        foreach (var r in rounds)
        {
            r.Round = false;
            r.player = false;
            r.Enemy = false;
        }
    }
}
