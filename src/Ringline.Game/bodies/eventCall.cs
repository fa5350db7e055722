using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Animation events on a fighter's animated object: each blow that lands, and each swing of a glove.</summary>
public sealed class eventCall : Behaviour
{
    /// <summary>The blow takes the player's power (true) or the opponent's (false).</summary>
    public bool isPlayer;

    /// <summary>Where the blow effect shows.</summary>
    public SceneObject headPos = null!;

    /// <summary>One blow: the blow effect, and one power off the struck fighter.</summary>
    public void Blood()
    {
        var m = gameManager.Instance!;
        bool wasOver = m.EndGame;
        m.callBlood(headPos.Transform.Position);
        if (isPlayer) m.setPlayerScore(-1, true);
        else m.setEnemyScore(-1, true);
        m.checkScoreDifference();
        // The blow that knocks a fighter out lands heavier.
        Audio.Play(!wasOver && m.EndGame ? SoundCue.HeavyBlow : SoundCue.Blow, pan: SoundPan.Of(Runtime, headPos.Transform.Position));
    }

    /// <summary>A glove starts its swing: the air it cuts.</summary>
    public void Swing() => Audio.Play(SoundCue.Whoosh, pan: SoundPan.Of(Runtime, Transform.Position));

    public void Dec() { }
}
