namespace Ringline.Engine.Animation;

/// <summary>
/// What an <see cref="AnimationPlayer"/> runs: an <see cref="AnimationController"/>, or an
/// <see cref="AnimationOverride"/> that plays the same graph with some clips swapped.
/// </summary>
public abstract class ControllerAsset
{
    private protected ControllerAsset(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The controller whose parameters, layers, states and transitions this asset plays.</summary>
    public abstract AnimationController Graph { get; }

    /// <summary>Set once a player uses the asset; it cannot change afterwards.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>The clip this asset plays where the graph names <paramref name="clip"/>.</summary>
    internal abstract AnimationClip Resolve(AnimationClip clip);

    // Bindings of this asset that players with the same channels share, by the layout they were made from.
    private Dictionary<object, SharedBinding>? _shared;

    internal SharedBinding? SharedFrom(object layout)
    {
        lock (this)
            return _shared != null && _shared.TryGetValue(layout, out var shared) ? shared : null;
    }

    internal void Share(object layout, SharedBinding binding)
    {
        lock (this)
            (_shared ??= new Dictionary<object, SharedBinding>()).TryAdd(layout, binding);
    }

    internal virtual void Freeze() => IsFrozen = true;

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"controller '{Name}' is already used by an animation player; build it completely before playing it");
    }

    public override string ToString() => Name;
}
