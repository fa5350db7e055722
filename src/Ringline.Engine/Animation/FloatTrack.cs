namespace Ringline.Engine.Animation;

/// <summary>
/// Keyed values of one number of a behaviour on a named object under the animated object (an image's
/// colour alpha, a fill amount), written through a setter. The typed part lives in <see cref="BehaviourFloatTrack{T}"/>.
/// </summary>
internal abstract class FloatTrack
{
    protected FloatTrack(string target, string property, FloatKey[] keys, KeyInterpolation interpolation, float length, string clipName)
    {
        Target = target;
        Property = property;
        Interpolation = interpolation;
        string what = $"the '{property}' track of '{target}'";
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].Time;
        int[] order = KeySampling.Order(times, length, clipName, what);
        Times = new float[keys.Length];
        Values = new float[keys.Length];
        for (int i = 0; i < order.Length; i++)
        {
            Times[i] = keys[order[i]].Time;
            Values[i] = keys[order[i]].Value;
            if (!float.IsFinite(Values[i])) throw new ArgumentException($"clip '{clipName}': {what} has a value that is not a number at {Times[i]} s");
        }
    }

    public string Target { get; }
    public string Property { get; }
    public KeyInterpolation Interpolation { get; }
    public float[] Times { get; }
    public float[] Values { get; }

    /// <summary>The behaviour type the setter writes to.</summary>
    public abstract Type BehaviourType { get; }

    public float Sample(float t) => KeySampling.Sample(Times, Values, Interpolation, t);

    /// <summary>The behaviour on <paramref name="target"/> that this track writes, or null when it has none.</summary>
    public abstract object? Bind(Core.SceneObject target);

    public abstract float Get(object behaviour);

    public abstract void Set(object behaviour, float value);
}
