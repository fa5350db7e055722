/*
 * Closes the untyped FloatTrack over one behaviour type: Bind finds the T on a scene object, and
 * Get and Set cast that object back before calling the delegates.
 */
using Ringline.Engine.Core;

namespace Ringline.Engine.Animation;

/// <summary>A float track whose getter and setter work on a behaviour of type <typeparamref name="T"/>.</summary>
internal sealed class BehaviourFloatTrack<T> : FloatTrack where T : Behaviour
{
    private readonly Func<T, float> _getter;
    private readonly Action<T, float> _setter;

    /// <summary>
    /// The base constructor checks and time-sorts the keys first, so bad keys throw before either
    /// delegate is stored.
    /// </summary>
    public BehaviourFloatTrack(string target, string property, Func<T, float> getter, Action<T, float> setter, FloatKey[] keys,
        KeyInterpolation interpolation, float length, string clipName)
        : base(target, property, keys, interpolation, length, clipName)
    {
        _getter = getter;
        _setter = setter;
    }

    public override Type BehaviourType => typeof(T);

    public override object? Bind(SceneObject target) => target.GetBehaviour<T>();

    /// <summary>
    /// The cast throws InvalidCastException for a behaviour that is not a T.
    /// </summary>
    public override float Get(object behaviour) => _getter((T)behaviour);

    public override void Set(object behaviour, float value) => _setter((T)behaviour, value);
}
