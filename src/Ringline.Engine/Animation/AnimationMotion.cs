namespace Ringline.Engine.Animation;

/// <summary>What a controller state plays: a clip, or a blend tree of clips.</summary>
public abstract class AnimationMotion
{
    private protected AnimationMotion(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Set once a player uses the motion; it cannot change afterwards (players keep bindings to it).</summary>
    public bool IsFrozen { get; private set; }

    internal virtual void Freeze() => IsFrozen = true;

    private protected void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"'{Name}' is already used by an animation player; build it completely before playing it");
    }

    public override string ToString() => Name;
}
