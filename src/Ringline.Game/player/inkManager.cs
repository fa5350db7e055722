using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The fight's ink bar. Ink is kept in the store from fight to fight; every drawn line vertex spends a fixed
/// amount and writes the rest back at once, and running dry loses the round. The bar blinks below a tenth.
/// </summary>
public sealed class inkManager : Behaviour
{
    /// <summary>Ink spent per line vertex.</summary>
    public const float InkPerVertex = 0.3f;

    public float inkTotalCapacity;
    public float totalInkPresent;
    public UiImage inkFill = null!;
    public AnimationPlayer inkBarAnimator = null!;

    protected override void OnCreate()
    {
        inkTotalCapacity = Store.ReadFloat(SavedProgress.InkTotalCapacity);
        // The store may hold the last spend's overshoot below zero; the bar and the fight start from zero.
        totalInkPresent = Saturating.Ink(Store.ReadFloat(SavedProgress.TotalInkPresent));
    }

    protected override void OnFirstFrame() => setInkBar();

    /// <summary>Stores both amounts and tweens the bar to the current fraction.</summary>
    public void setInkBar()
    {
        Store.Write(SavedProgress.InkTotalCapacity, inkTotalCapacity);
        Store.Write(SavedProgress.TotalInkPresent, totalInkPresent);
        increaseBar(Fraction());
    }

    /// <summary>Tweens the bar's fill to <paramref name="_amo"/> over 0.1 s.</summary>
    public void increaseBar(float _amo)
    {
        Tweens.CompleteBoundTo(SceneObject, runCallbacks: false);
        Tweens.Float(inkFill, inkFill.FillAmount, _amo, 0.1f, static (fill, v) => fill.FillAmount = v);
    }

    /// <summary>Spends one vertex's ink; at or below zero the round is lost.</summary>
    public void reduceInk()
    {
        totalInkPresent -= InkPerVertex;
        BlinkAnim();
        // The store keeps the amount as spent, which may be up to one vertex below zero.
        Store.Write(SavedProgress.InkTotalCapacity, inkTotalCapacity);
        Store.Write(SavedProgress.TotalInkPresent, totalInkPresent);
        increaseBar(Fraction());
        // Written as "not above zero" so that a damaged (not a number) amount counts as empty, not as endless ink.
        if (!(totalInkPresent > 0f))
        {
            totalInkPresent = 0f;
            gameManager.Instance!.GameLose();
        }
    }

    /// <summary>Sets "Blink" while less than a tenth of the capacity is left.</summary>
    public void BlinkAnim()
    {
        bool low = totalInkPresent < inkTotalCapacity / 10f;
        if (low && !inkBarAnimator.GetBool("Blink")) Audio.Play(SoundCue.InkLow);
        inkBarAnimator.SetBool("Blink", low);
    }

    /// <summary>
    /// The part of the bar to fill: empty when there is no capacity or an amount is not a number, since the
    /// fraction has no meaning then.
    /// </summary>
    internal float Fraction()
    {
        if (!(inkTotalCapacity > 0f) || !float.IsFinite(inkTotalCapacity) || !float.IsFinite(totalInkPresent)) return 0f;
        return Math.Clamp(totalInkPresent / inkTotalCapacity, 0f, 1f);
    }
}
