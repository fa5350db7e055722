using System.Numerics;

namespace Ringline.Engine.Animation;

/// <summary>
/// Clips placed on a plane of two float parameters (walking forward, back, left, right and the diagonals
/// around a standing clip at the centre, say). Weights come from gradient bands: each clip's weight falls
/// off linearly toward each of the other clips, so a value on a clip's position plays that clip alone and a
/// value between clips mixes their neighbours. The clips run in step; the heaviest clip's events fire.
/// </summary>
public sealed class BlendTree2D : AnimationMotion
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<Vector2> _positions = new();

    public BlendTree2D(string name, string parameterX, string parameterY) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterX);
        ArgumentException.ThrowIfNullOrEmpty(parameterY);
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string ParameterY { get; }

    public int Count => _clips.Count;

    public AnimationClip GetClip(int index) => _clips[index];

    public Vector2 GetPosition(int index) => _positions[index];

    public BlendTree2D Add(AnimationClip clip, float x, float y)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(x) || !float.IsFinite(y)) throw new ArgumentOutOfRangeException(nameof(x), $"blend tree '{Name}': positions must be numbers");
        var p = new Vector2(x, y);
        if (_positions.Contains(p)) throw new ArgumentException($"blend tree '{Name}' already has a clip at ({x}, {y})");
        _clips.Add(clip);
        _positions.Add(p);
        return this;
    }

    /// <summary>Each clip's weight at (x, y), in the order the clips were added; the weights add up to 1.</summary>
    public void Weights(float x, float y, Span<float> into)
    {
        int n = _clips.Count;
        if (into.Length < n) throw new ArgumentException($"blend tree '{Name}' needs room for {n} weights", nameof(into));
        if (n == 0) return;
        if (n == 1)
        {
            into[0] = 1f;
            return;
        }
        var p = new Vector2(x, y);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 pi = _positions[i];
            Vector2 toP = p - pi;
            float w = 1f;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                Vector2 toJ = _positions[j] - pi;
                float h = 1f - Vector2.Dot(toP, toJ) / toJ.LengthSquared();
                if (h < w) w = h;
            }
            if (w < 0f) w = 0f;
            into[i] = w;
            sum += w;
        }
        if (sum > 0f)
        {
            for (int i = 0; i < n; i++) into[i] /= sum;
            return;
        }
        // Outside every band: the nearest clip plays alone.
        int nearest = 0;
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(p, _positions[i]) < Vector2.DistanceSquared(p, _positions[nearest])) nearest = i;
        for (int i = 0; i < n; i++) into[i] = i == nearest ? 1f : 0f;
    }

    internal override void Freeze()
    {
        if (IsFrozen) return;
        foreach (var c in _clips) c.Freeze();
        base.Freeze();
    }
}
