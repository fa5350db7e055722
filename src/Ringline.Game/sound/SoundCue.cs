/*
 * Gives each sound a compile-time string key, with no state or logic of its own; behaviours pass
 * these keys to the audio calls, as StrokeScribble does for its loop. Constants are baked into the
 * code that uses them, so another assembly sees a changed value only once rebuilt.
 */
namespace Ringline.Game;

/// <summary>The names of the game's sounds, as behaviours ask for them and the sound set makes them.</summary>
public static class SoundCue
{
    public const string Blow = "blow";
    public const string HeavyBlow = "blow.heavy";
    public const string Whoosh = "whoosh";
    public const string BlockThrow = "block.throw";
    public const string PickupPositive = "pickup.positive";
    public const string PickupNegative = "pickup.negative";
    public const string BellStart = "bell.start";
    public const string BellEnd = "bell.end";
    public const string CountdownTick = "countdown.tick";
    public const string CrowdBed = "crowd.bed";
    public const string CrowdRoar = "crowd.roar";
    public const string KnockOutBoom = "ko.boom";
    /// <summary>
    /// Played as a loop that starts silent; StrokeScribble then moves its third SetLoop value with
    /// loudness, from 0.85 up to 1.15.
    /// </summary>
    public const string Scribble = "line.scribble";
    public const string InkLow = "ink.low";
    public const string InkOut = "ink.out";
    public const string BagPunch = "bag.punch";
    public const string Coin = "coin";
    public const string InkGain = "ink.gain";
    public const string Upgrade = "upgrade";
    public const string NotEnoughCoins = "coins.short";
    public const string Click = "click";
    public const string WinFanfare = "fanfare.win";
    public const string LostSting = "sting.lost";
    /// <summary>
    /// SceneMusic plays this unless its track field is set before the first frame.
    /// </summary>
    public const string PracticeMusic = "music.practice";
    public const string FightMusic = "music.fight";
}
