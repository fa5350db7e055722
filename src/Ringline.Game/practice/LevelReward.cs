namespace Ringline.Game;

/// <summary>
/// The coins a won level pays: about a minute of practice at the player's income. A minute of steady tapping
/// lands some 145 to 235 paid punches (three to five taps a second, resting when the stamina runs dry), so
/// level 1 pays 140 punches' worth and every level after it six more, up to 240.
/// </summary>
public static class LevelReward
{
    public const int FirstLevelPunches = 140;
    public const int PunchesPerLevel = 6;
    public const int MostPunches = 240;

    /// <summary>Punches' worth of pay for winning <paramref name="level"/> (a damaged level below 1 counts as 1).</summary>
    public static int Punches(int level)
    {
        long punches = FirstLevelPunches + (long)PunchesPerLevel * (Math.Max(level, 1) - 1);
        return (int)Math.Min(punches, MostPunches);
    }

    /// <summary>
    /// The coins for winning <paramref name="level"/> at income level <paramref name="incomeLevel"/> (ten coins a
    /// punch per income level), never more than a balance can hold.
    /// </summary>
    public static int Coins(int level, int incomeLevel)
    {
        long coins = Punches(level) * 10L * Math.Max(incomeLevel, 1);
        return (int)Math.Min(coins, int.MaxValue);
    }

    /// <summary>The balance after the reward, held at the largest balance there is instead of wrapping round.</summary>
    public static int AddTo(int money, int coins) => (int)Math.Min((long)money + coins, int.MaxValue);
}
