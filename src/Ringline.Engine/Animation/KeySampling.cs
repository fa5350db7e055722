using System.Numerics;

namespace Ringline.Engine.Animation;

/// <summary>Shared key handling of the tracks: checking, ordering and finding the keys around a time.</summary>
internal static class KeySampling
{
    /// <summary>Checks key times against the clip and returns the key order by time (stable for equal times).</summary>
    public static int[] Order(ReadOnlySpan<float> times, float length, string clipName, string what)
    {
        if (times.Length == 0) throw new ArgumentException($"clip '{clipName}': {what} needs at least one key");
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            if (!float.IsFinite(t) || t < 0f || t > length)
                throw new ArgumentOutOfRangeException(nameof(times), t, $"clip '{clipName}': {what} has a key at {t} s, outside the clip's 0 to {length} s");
        }
        var order = new int[times.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Insertion sort: few keys, and keys at the same time keep their given order.
        for (int i = 1; i < order.Length; i++)
        {
            int moving = order[i];
            int j = i - 1;
            while (j >= 0 && times[order[j]] > times[moving])
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = moving;
        }
        return order;
    }

    /// <summary>The index i of the segment from key i to key i+1 that holds <paramref name="t"/>, and the shaped factor.</summary>
    public static int Find(float[] times, float t, KeyInterpolation interpolation, out float factor)
    {
        int n = times.Length;
        if (t <= times[0])
        {
            factor = 0f;
            return 0;
        }
        if (t >= times[n - 1])
        {
            factor = 1f;
            return n - 2;
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        float span = times[hi] - times[lo];
        float f = span > 0f ? (t - times[lo]) / span : 1f;
        factor = interpolation switch
        {
            KeyInterpolation.Step => f < 1f ? 0f : 1f,
            KeyInterpolation.Smooth => f * f * (3f - 2f * f),
            _ => f,
        };
        return lo;
    }

    public static Quaternion Sample(float[] times, Quaternion[] values, KeyInterpolation interpolation, float t)
    {
        if (values.Length == 1) return values[0];
        int i = Find(times, t, interpolation, out float f);
        if (f <= 0f) return values[i];
        if (f >= 1f) return values[i + 1];
        return Quaternion.Slerp(values[i], values[i + 1], f);
    }

    public static Vector3 Sample(float[] times, Vector3[] values, KeyInterpolation interpolation, float t)
    {
        if (values.Length == 1) return values[0];
        int i = Find(times, t, interpolation, out float f);
        return Vector3.Lerp(values[i], values[i + 1], f);
    }

    public static float Sample(float[] times, float[] values, KeyInterpolation interpolation, float t)
    {
        if (values.Length == 1) return values[0];
        int i = Find(times, t, interpolation, out float f);
        return values[i] + (values[i + 1] - values[i]) * f;
    }
}
