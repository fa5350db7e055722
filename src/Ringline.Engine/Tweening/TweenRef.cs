using Ringline.Engine.Core;

namespace Ringline.Engine.Tweening;

/// <summary>A handle to a running tween for setting its options; every call on a finished tween does nothing.</summary>
public readonly struct TweenRef
{
    private readonly Tween? _tween;
    private readonly int _generation;
    private readonly TweenSystem? _system;

    internal TweenRef(TweenSystem system, Tween tween)
    {
        _system = system;
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>Still running (not completed, killed or stopped with its object).</summary>
    public bool IsActive => _tween != null && _tween.Generation == _generation && _tween.Active;

    public TweenRef SetEase(Ease ease)
    {
        if (IsActive) _tween!.Ease = ease;
        return this;
    }

    /// <summary>Runs the tween on real time, so slow motion does not slow it.</summary>
    public TweenRef SetIgnoreTimeScale(bool ignore = true)
    {
        if (IsActive) _tween!.UnscaledTime = ignore;
        return this;
    }

    /// <summary>Ties the tween to an object: it stops quietly when the object is destroyed and completes with it.</summary>
    public TweenRef BindTo(SceneObject? target)
    {
        if (IsActive) _tween!.Bound = target;
        return this;
    }

    /// <summary>Called after every update of the value.</summary>
    public TweenRef OnStep(Action step)
    {
        if (IsActive) _tween!.Step = step;
        return this;
    }

    /// <summary>Called once when the tween reaches its end.</summary>
    public TweenRef OnComplete(Action completed)
    {
        if (IsActive) _tween!.Completed = completed;
        return this;
    }

    /// <summary>Stops the tween where it is, without callbacks.</summary>
    public void Kill()
    {
        if (IsActive) _system!.Release(_tween!);
    }

    /// <summary>Jumps to the end value; with <paramref name="runCallbacks"/> the completion callback runs too.</summary>
    public void Complete(bool runCallbacks = true)
    {
        if (IsActive) _system!.Finish(_tween!, runCallbacks);
    }
}
