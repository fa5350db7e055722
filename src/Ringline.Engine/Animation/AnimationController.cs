namespace Ringline.Engine.Animation;

/// <summary>
/// An animation graph: named float, bool and trigger parameters with their starting values, and layers of
/// states joined by transitions. It is an asset: many players can run it, each with its own parameter values
/// and playheads. Build it completely (parameters, layers, states, transitions, hooks) before a player uses it.
/// </summary>
public sealed class AnimationController : ControllerAsset
{
    private readonly List<AnimationParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationLayer> _layers = new();

    public AnimationController(string name) : base(name) { }

    public override AnimationController Graph => this;

    public IReadOnlyList<AnimationParameter> Parameters => _parameters;

    public IReadOnlyList<AnimationLayer> Layers => _layers;

    public AnimationController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, ParameterKind.Float, defaultValue);

    public AnimationController AddBool(string name, bool defaultValue = false) => AddParameter(name, ParameterKind.Bool, defaultValue ? 1f : 0f);

    public AnimationController AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f);

    /// <summary>Adds a layer on top of the others; the first one added is the base layer 0.</summary>
    public AnimationLayer AddLayer(string name, float weight = 1f, LayerBlending blending = LayerBlending.Override)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(weight) || weight < 0f || weight > 1f)
            throw new ArgumentOutOfRangeException(nameof(weight), weight, $"controller '{Name}': a layer weight lies in 0 to 1");
        var layer = new AnimationLayer(this, _layers.Count, name, weight, blending);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>The index of a parameter, or -1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The index of the first layer called <paramref name="name"/>, or -1.</summary>
    public int LayerIndex(string name)
    {
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].Name == name) return i;
        return -1;
    }

    internal override AnimationClip Resolve(AnimationClip clip) => clip;

    internal override void Freeze()
    {
        if (IsFrozen) return;
        base.Freeze();
        foreach (var layer in _layers)
            foreach (var state in layer.States)
                state.Motion?.Freeze();
    }

    private AnimationController AddParameter(string name, ParameterKind kind, float value)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'");
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"controller '{Name}': parameter '{name}' needs a number");
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimationParameter(name, kind, value));
        return this;
    }
}
