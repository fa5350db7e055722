/*
 * Finds the closest points of two segments as fractions s and t along them, then measures between
 * those points.
 */
using System.Numerics;

namespace Ringline.Engine.Puppet;

/// <summary>Closest distance between two line segments, for telling which body parts already overlap.</summary>
internal static class SegmentDistance
{
    public static float Between(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Compared with squared lengths, so a segment under about 0.00003 long counts as a point
        // and its length is never a divisor.
        const float tiny = 1e-9f;
        if (a <= tiny && e <= tiny) return r.Length();
        if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments bring denom to about zero; s then starts at 0 and t follows
                // from it.
                s = denom > tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    // Clamping t makes the earlier s stale, so s is solved again for the end p2
                    // here, q2 below.
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }
}
