/*
 * Splits the keys once, at construction, into parallel time and value arrays, which Sample hands
 * to KeySampling with the interpolation.
 */
using System.Numerics;

namespace Ringline.Engine.Animation;

/// <summary>Keyed local positions or local scales of a named object under the animated object.</summary>
internal sealed class VectorTrack
{
    public VectorTrack(string target, bool isScale, VectorKey[] keys, KeyInterpolation interpolation, float length, string clipName, string what)
    {
        Target = target;
        IsScale = isScale;
        Interpolation = interpolation;
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].Time;
        // Holds indexes into keys, not times: with order {1, 0}, keys[1] lands in slot 0 of both
        // Times and Values, so a slot's time and value stay paired.
        int[] order = KeySampling.Order(times, length, clipName, what);
        Times = new float[keys.Length];
        Values = new Vector3[keys.Length];
        // The caller's array is left as it was; a NaN or infinite component throws here, naming
        // the clip and time, before Sample can blend it.
        for (int i = 0; i < order.Length; i++)
        {
            Times[i] = keys[order[i]].Time;
            Values[i] = keys[order[i]].Value;
            if (!float.IsFinite(Values[i].X) || !float.IsFinite(Values[i].Y) || !float.IsFinite(Values[i].Z))
                throw new ArgumentException($"clip '{clipName}': {what} has a value that is not a number at {Times[i]} s");
        }
    }

    public string Target { get; }
    public bool IsScale { get; }
    public KeyInterpolation Interpolation { get; }
    public float[] Times { get; }
    public Vector3[] Values { get; }

    public Vector3 Sample(float t) => KeySampling.Sample(Times, Values, Interpolation, t);
}
