namespace Ringline.Engine.Animation;

/// <summary>
/// A state of a controller layer: what it plays (a clip, a blend tree, or nothing), how fast, the transitions
/// leaving it and the hooks called when a player enters or leaves it.
/// </summary>
public sealed class AnimationState
{
    private readonly List<AnimationTransition> _transitions = new();
    private readonly List<StateHook> _hooks = new();
    private float _speed = 1f;
    private string? _speedParameter;

    internal AnimationState(AnimationLayer layer, int index, string name, AnimationMotion? motion)
    {
        Layer = layer;
        Index = index;
        Name = name;
        Motion = motion;
    }

    public AnimationLayer Layer { get; }

    /// <summary>Position of the state in its layer.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The clip or blend tree; null for an empty state (which lasts one second and shows the rest pose).</summary>
    public AnimationMotion? Motion { get; }

    /// <summary>Playback speed, 0 or more (1 = as keyed).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Layer.Controller.ThrowIfFrozen();
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, $"state '{Name}': speed must be 0 or more");
            _speed = value;
        }
    }

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            Layer.Controller.ThrowIfFrozen();
            _speedParameter = value;
        }
    }

    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    public IReadOnlyList<StateHook> Hooks => _hooks;

    /// <summary>A transition from this state to <paramref name="to"/> (a state of the same layer); checked in the order added.</summary>
    public AnimationTransition AddTransition(AnimationState to)
    {
        Layer.Controller.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(to);
        if (to.Layer != Layer) throw new ArgumentException($"state '{Name}' cannot lead to '{to.Name}' of another layer");
        var t = new AnimationTransition(Layer.Controller, this, to);
        _transitions.Add(t);
        return t;
    }

    public AnimationState AddHook(StateHook hook)
    {
        Layer.Controller.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(hook);
        _hooks.Add(hook);
        return this;
    }

    public override string ToString() => Name;
}
