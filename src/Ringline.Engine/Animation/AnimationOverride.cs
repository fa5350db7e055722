namespace Ringline.Engine.Animation;

/// <summary>
/// Plays another controller's graph with some of its clips swapped for others. A player switched between a
/// controller and an override of it (or between two overrides of it) keeps its parameter values, states and
/// playheads: only what the states play changes.
/// </summary>
public sealed class AnimationOverride : ControllerAsset
{
    private readonly Dictionary<AnimationClip, AnimationClip> _replacements = new();

    public AnimationOverride(AnimationController baseController, string? name = null)
        : base(name ?? baseController?.Name + " override")
    {
        ArgumentNullException.ThrowIfNull(baseController);
        Base = baseController;
    }

    public AnimationController Base { get; }

    public override AnimationController Graph => Base;

    public int Count => _replacements.Count;

    /// <summary>Plays <paramref name="replacement"/> wherever the base controller plays <paramref name="original"/>.</summary>
    public AnimationOverride Override(AnimationClip original, AnimationClip replacement)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(replacement);
        _replacements[original] = replacement;
        return this;
    }

    /// <summary>Swaps the base controller's clip called <paramref name="originalName"/>.</summary>
    public AnimationOverride Override(string originalName, AnimationClip replacement)
    {
        var original = FindBaseClip(originalName)
            ?? throw new ArgumentException($"controller '{Base.Name}' plays no clip called '{originalName}'", nameof(originalName));
        return Override(original, replacement);
    }

    /// <summary>The clip played in place of <paramref name="original"/>, or null when it is not swapped.</summary>
    public AnimationClip? ReplacementFor(AnimationClip original) => _replacements.TryGetValue(original, out var r) ? r : null;

    internal override AnimationClip Resolve(AnimationClip clip) => _replacements.TryGetValue(clip, out var r) ? r : clip;

    internal override void Freeze()
    {
        if (IsFrozen) return;
        base.Freeze();
        Base.Freeze();
        foreach (var r in _replacements.Values) r.Freeze();
    }

    private AnimationClip? FindBaseClip(string name)
    {
        foreach (var layer in Base.Layers)
        {
            foreach (var state in layer.States)
            {
                switch (state.Motion)
                {
                    case AnimationClip c when c.Name == name:
                        return c;
                    case BlendTree1D t:
                        for (int i = 0; i < t.Count; i++)
                            if (t.GetClip(i).Name == name) return t.GetClip(i);
                        break;
                    case BlendTree2D t:
                        for (int i = 0; i < t.Count; i++)
                            if (t.GetClip(i).Name == name) return t.GetClip(i);
                        break;
                }
            }
        }
        return null;
    }
}
