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

    internal virtual void Freeze() => IsFrozen = true;

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"controller '{Name}' is already used by an animation player; build it completely before playing it");
    }

    public override string ToString() => Name;
}
