namespace Ringline.Engine.Animation;

/// <summary>
/// Clips placed along one float parameter: the two clips whose thresholds surround the parameter's value
/// share the weight linearly; below the first threshold or above the last, that clip plays alone. The clips
/// run in step (same fraction of their lengths), and the events of the clip with the most weight fire.
/// </summary>
public sealed class BlendTree1D : AnimationMotion
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<float> _thresholds = new();

    public BlendTree1D(string name, string parameter) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
    }

    public string Parameter { get; }

    public int Count => _clips.Count;

    public AnimationClip GetClip(int index) => _clips[index];

    public float GetThreshold(int index) => _thresholds[index];

    /// <summary>Adds a clip at a threshold; clips are kept in threshold order.</summary>
    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), threshold, $"blend tree '{Name}': a threshold must be a number");
        int at = _clips.Count;
        while (at > 0 && _thresholds[at - 1] > threshold) at--;
        _clips.Insert(at, clip);
        _thresholds.Insert(at, threshold);
        return this;
    }

    /// <summary>Each clip's weight at a parameter value, in clip order; the weights add up to 1.</summary>
    public void Weights(float value, Span<float> into)
    {
        int n = _clips.Count;
        if (into.Length < n) throw new ArgumentException($"blend tree '{Name}' needs room for {n} weights", nameof(into));
        into.Slice(0, n).Clear();
        if (n == 0) return;
        if (!(value > _thresholds[0]))
        {
            into[0] = 1f;
            return;
        }
        if (value >= _thresholds[n - 1])
        {
            into[n - 1] = 1f;
            return;
        }
        int i = 0;
        while (_thresholds[i + 1] < value) i++;
        float span = _thresholds[i + 1] - _thresholds[i];
        float f = span > 0f ? (value - _thresholds[i]) / span : 1f;
        into[i] = 1f - f;
        into[i + 1] += f;
    }

    internal override void Freeze()
    {
        if (IsFrozen) return;
        foreach (var c in _clips) c.Freeze();
        base.Freeze();
    }
}
