using Ringline.Engine.Animation;
using Ringline.Engine.Ui;

namespace Ringline.Game.Content.Practice;

/// <summary>
/// The ink bar's animation graph (<see cref="Create"/>): clips that key interface properties, not bones.
/// <para>Contract: the AnimationPlayer sits on the ink bar's object (a UiRect whose scale grows about its pivot);
/// the fill image is the child named <c>fillPath</c> (a path below the bar).</para>
/// <code>
/// parameter   "Blink" (bool): while true the fill pulses (its colour alpha dips to 0.25 and back, 0.6 s a pulse)
/// layer 0     "Still" (default) and "inkBarBounce": a short bounce of the bar's scale (1 → 1.18 → 0.94 → 1 in
///             0.4 s), played by cross-fading to it; back to Still at its end
/// layer 1     "Steady" (default) and "Blink", entered while "Blink" is true
/// </code>
/// </summary>
public static class InkBarAnimation
{
    public const string BlinkParameter = "Blink", BounceState = "inkBarBounce", StillState = "Still", BlinkState = "Blink", SteadyState = "Steady";

    public static AnimationController Create(string fillPath = "Ink Fill")
    {
        var c = new AnimationController("ink bar").AddBool(BlinkParameter);
        var bar = c.AddLayer("Bar");
        var still = bar.AddState(StillState);
        var bounce = new AnimationClip(BounceState, 0.4f).AddScaleTrack("", KeyInterpolation.Smooth,
            new VectorKey(0f, 1f, 1f, 1f), new VectorKey(0.12f, 1.18f, 1.18f, 1f), new VectorKey(0.26f, 0.94f, 0.94f, 1f), new VectorKey(0.4f, 1f, 1f, 1f));
        bar.AddState(BounceState, bounce).AddTransition(still).AtExitTime(1f).WithDuration(0f);

        var blinking = c.AddLayer("Blinking");
        var steady = blinking.AddState(SteadyState);
        var pulse = new AnimationClip("Ink Blink", 0.6f, loop: true).AddFloatTrack<UiImage>(fillPath, "alpha",
            static image => image.Color.W,
            static (image, alpha) => image.Color = image.Color with { W = alpha },
            KeyInterpolation.Smooth, new FloatKey(0f, 1f), new FloatKey(0.3f, 0.25f), new FloatKey(0.6f, 1f));
        var blink = blinking.AddState(BlinkState, pulse);
        steady.AddTransition(blink).WhenTrue(BlinkParameter).WithDuration(0f);
        blink.AddTransition(steady).WhenFalse(BlinkParameter).WithDuration(0.1f);
        return c;
    }
}
