using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tweening;

/// <summary>
/// One running tween: a value eased from a start to a target over a duration. Tweens are pooled, so
/// code keeps a <see cref="TweenRef"/>, which goes stale once its tween has finished.
/// </summary>
public sealed class Tween
{
    internal int Generation;
    internal bool Active;
    internal Vector4 From;
    internal Vector4 To;
    internal float Duration;
    internal float Elapsed;
    internal Ease Ease;
    internal bool UnscaledTime;
    internal SceneObject? Bound;
    internal object? State;
    internal Delegate? Setter;
    internal Action<Tween, Vector4> Apply = null!;
    internal Action? Step;
    internal Action? Completed;
    internal string Label = "";

    internal void Reset()
    {
        Active = false;
        Generation++;
        Bound = null;
        State = null;
        Setter = null;
        Step = null;
        Completed = null;
        Elapsed = 0;
        Ease = Ease.OutQuad;
        UnscaledTime = false;
    }

    internal Vector4 ValueAt(float progress)
    {
        float e = Easing.Evaluate(Ease, progress);
        return From + (To - From) * e;
    }
}
