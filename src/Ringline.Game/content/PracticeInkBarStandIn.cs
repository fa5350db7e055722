using System.Numerics;
using Ringline.Engine.Animation;

namespace Ringline.Game.Content;

/// <summary>The practice ink bar's controller: "inkBarBounce" swells the bar and lets it spring back.</summary>
public static class PracticeInkBarStandIn
{
    /// <summary>The bar's visible body, under the object that carries the player.</summary>
    public const string BodyName = "Ink Bar Body";

    public static AnimationController BuildController()
    {
        var c = new AnimationController("practice ink bar");
        var layer = c.AddLayer("base");
        var still = layer.AddState("Still");
        var bounce = new AnimationClip("ink bar bounce", 0.3f);
        bounce.AddScaleTrack(BodyName, KeyInterpolation.Smooth,
            new VectorKey(0f, Vector3.One), new VectorKey(0.08f, new Vector3(1.06f, 1.3f, 1f)),
            new VectorKey(0.18f, new Vector3(0.98f, 0.92f, 1f)), new VectorKey(0.3f, Vector3.One));
        var state = layer.AddState("inkBarBounce", bounce);
        state.AddTransition(still).AtExitTime(1f).WithDuration(0f);
        return c;
    }
}
