namespace Ringline.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It fires when all its conditions hold and, with an
/// exit time, when the state's playhead has reached that fraction of its length (for a looping state and an
/// exit time below 1: each time a pass crosses it). It then fades over <see cref="Duration"/> seconds into
/// <see cref="To"/>, which starts at <see cref="Offset"/>. A transition needs a condition or an exit time.
/// Triggers it tests are turned off when it fires.
/// </summary>
public sealed class AnimationTransition
{
    private readonly List<TransitionCondition> _conditions = new();

    internal AnimationTransition(AnimationController controller, AnimationState? from, AnimationState to)
    {
        Controller = controller;
        From = from;
        To = to;
    }

    internal AnimationController Controller { get; }

    /// <summary>The state this transition leaves, or null for a transition from any state.</summary>
    public AnimationState? From { get; }

    public AnimationState To { get; }

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Fraction of the state's length at which the transition may fire (with <see cref="HasExitTime"/>).</summary>
    public float ExitTime { get; private set; } = 1f;

    /// <summary>Fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; private set; } = 0.1f;

    /// <summary>Where the new state starts, as a fraction of its length.</summary>
    public float Offset { get; private set; }

    /// <summary>For a transition from any state: may it fire while its target already plays (restarting it)?</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimationTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Controller.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>The bool (or trigger) is on.</summary>
    public AnimationTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);

    /// <summary>The bool (or trigger) is off.</summary>
    public AnimationTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);

    /// <summary>The trigger is set; firing the transition uses it up.</summary>
    public AnimationTransition WhenTriggered(string trigger) => When(trigger, ConditionMode.If);

    public AnimationTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);

    public AnimationTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);

    public AnimationTransition WhenEqual(string parameter, float value) => When(parameter, ConditionMode.Equal, value);

    /// <summary>Lets the transition fire only once the playhead reaches <paramref name="normalizedTime"/> (1 = the end of the clip).</summary>
    public AnimationTransition AtExitTime(float normalizedTime = 1f)
    {
        Controller.ThrowIfFrozen();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "an exit time is a fraction of the state's length, 0 or more");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimationTransition WithDuration(float seconds)
    {
        Controller.ThrowIfFrozen();
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a transition lasts 0 seconds or more");
        Duration = seconds;
        return this;
    }

    public AnimationTransition WithOffset(float normalizedTime)
    {
        Controller.ThrowIfFrozen();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "an offset is a fraction of the state's length, 0 or more");
        Offset = normalizedTime;
        return this;
    }

    public AnimationTransition AllowTransitionToSelf(bool allow = true)
    {
        Controller.ThrowIfFrozen();
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any state"} -> {To.Name}";
}
