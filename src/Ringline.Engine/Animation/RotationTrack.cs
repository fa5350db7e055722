using System.Numerics;

namespace Ringline.Engine.Animation;

/// <summary>Keyed local rotations of one bone (or any named object under the animated object).</summary>
internal sealed class RotationTrack
{
    public RotationTrack(string target, RotationKey[] keys, KeyInterpolation interpolation, float length, string clipName, string what)
    {
        Target = target;
        Interpolation = interpolation;
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].Time;
        int[] order = KeySampling.Order(times, length, clipName, what);
        Times = new float[keys.Length];
        Values = new Quaternion[keys.Length];
        for (int i = 0; i < order.Length; i++)
        {
            Times[i] = keys[order[i]].Time;
            var q = keys[order[i]].Value;
            if (q.LengthSquared() < 1e-12f) throw new ArgumentException($"clip '{clipName}': {what} has a zero rotation at {Times[i]} s");
            q = Quaternion.Normalize(q);
            // Keep neighbouring keys on the same side so that every segment turns the short way.
            if (i > 0 && Quaternion.Dot(Values[i - 1], q) < 0f) q = -q;
            Values[i] = q;
        }
    }

    public string Target { get; }
    public KeyInterpolation Interpolation { get; }
    public float[] Times { get; }
    public Quaternion[] Values { get; }

    public Quaternion Sample(float t) => KeySampling.Sample(Times, Values, Interpolation, t);
}
