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
