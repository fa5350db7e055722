using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// On the practice boxer's animated model: the punch clips call these at the moment a glove meets the bag.
/// The bag turns away from the hand and reacts, and the punch is paid.
/// </summary>
public sealed class practiecEventCall : Behaviour
{
    /// <summary>The bag's reactions to a left-hand hit.</summary>
    public string[] leftHitAnimName = Array.Empty<string>();

    /// <summary>The bag's reactions to a right-hand hit.</summary>
    public string[] rightHitAnimName = Array.Empty<string>();

    /// <summary>A right-hand hit.</summary>
    public void BagAnim()
    {
        practice.instance!.punchingBadAnim(rightHitAnimName[Random.Range(0, rightHitAnimName.Length - 1)], Random.Range(90, 139));
        var effects = punchEffect.instance!;
        effects.showEffect(effects.rightHand);
        Audio.Play(SoundCue.BagPunch, pan: 0.15f);
    }

    /// <summary>A left-hand hit.</summary>
    public void BagAnimLeft()
    {
        practice.instance!.punchingBadAnim(leftHitAnimName[Random.Range(0, leftHitAnimName.Length - 1)], Random.Range(140, 244));
        var effects = punchEffect.instance!;
        effects.showEffect(effects.leftHand);
        Audio.Play(SoundCue.BagPunch, pan: -0.15f);
    }
}
