using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// Offers the way to more ink whenever the player's ink cannot draw even one stretch of line: on the round's
/// panels for as long as they show, and before the countdown of a round that would be lost at the first touch.
/// Each offer sits on what it belongs to (a panel, the start control), so it shows only with it.
/// </summary>
public sealed class OutOfInkOffer : Behaviour
{
    public inkManager ink = null!;

    /// <summary>The offers (a "GET MORE INK" control and its words), shown only while the ink is out.</summary>
    public SceneObject[] offers = Array.Empty<SceneObject>();

    /// <summary>What the offers' words take the place of (the panels' usual subtitles), hidden while they show.</summary>
    public SceneObject[] replaced = Array.Empty<SceneObject>();

    /// <summary>True while a drawn stretch would lose the round: no more ink than one line vertex costs.</summary>
    public bool InkIsOut => !(ink.totalInkPresent > inkManager.InkPerVertex);

    protected override void OnLateFrame()
    {
        bool show = InkIsOut;
        for (int i = 0; i < offers.Length; i++)
            if (offers[i].ActiveSelf != show) offers[i].SetActive(show);
        for (int i = 0; i < replaced.Length; i++)
            if (replaced[i].ActiveSelf == show) replaced[i].SetActive(!show);
    }
}
