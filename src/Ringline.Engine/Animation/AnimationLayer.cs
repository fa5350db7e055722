namespace Ringline.Engine.Animation;

/// <summary>
/// One layer of a controller: its own states and transitions, its own playhead, and a weight with which its
/// pose lies over the layers below (layer 0 over the rest pose).
/// </summary>
public sealed class AnimationLayer
{
    private readonly List<AnimationState> _states = new();
    private readonly List<AnimationTransition> _anyState = new();
    private AnimationState? _defaultState;

    internal AnimationLayer(AnimationController controller, int index, string name, float weight, LayerBlending blending)
    {
        Controller = controller;
        Index = index;
        Name = name;
        DefaultWeight = weight;
        Blending = blending;
    }

    public AnimationController Controller { get; }
    public int Index { get; }
    public string Name { get; }

    /// <summary>The weight a player starts with, 0 to 1.</summary>
    public float DefaultWeight { get; }

    public LayerBlending Blending { get; }

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>Transitions that can leave whatever state plays; checked before the state's own, in the order added.</summary>
    public IReadOnlyList<AnimationTransition> AnyStateTransitions => _anyState;

    /// <summary>The state a player starts in: the first one added unless set.</summary>
    public AnimationState? DefaultState
    {
        get => _defaultState;
        set
        {
            Controller.ThrowIfFrozen();
            if (value != null && value.Layer != this) throw new ArgumentException($"state '{value.Name}' is not on layer '{Name}'");
            _defaultState = value;
        }
    }

    /// <summary>Adds a state; names are unique within the layer.</summary>
    public AnimationState AddState(string name, AnimationMotion? motion = null)
    {
        Controller.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null) throw new ArgumentException($"layer '{Name}' already has a state '{name}'");
        var s = new AnimationState(this, _states.Count, name, motion);
        _states.Add(s);
        _defaultState ??= s;
        return s;
    }

    public AnimationTransition AddAnyStateTransition(AnimationState to)
    {
        Controller.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(to);
        if (to.Layer != this) throw new ArgumentException($"state '{to.Name}' is not on layer '{Name}'");
        var t = new AnimationTransition(Controller, null, to);
        _anyState.Add(t);
        return t;
    }

    public AnimationState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    public override string ToString() => Name;
}
