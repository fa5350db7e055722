using System.Numerics;

namespace Ringline.Game;

/// <summary>
/// Whether a camera's line of sight to a point passes clear of the ring's ropes and corner posts, and of a
/// standing figure if one is given. The ring is square, centred on the origin, with ropes along its four sides
/// at the given heights and a post at each corner.
/// </summary>
public sealed class RingSight
{
    /// <summary>Half the side of the ring: the ropes run along x = ±this and z = ±this.</summary>
    public float halfSize = 5f;

    public float[] ropeHeights = [0.55f, 1.0f, 1.45f];

    /// <summary>A rope's radius plus the room a sight line keeps from it.</summary>
    public float ropeClearance = 0.12f;

    /// <summary>Height of the posts (with their pads), and their radius plus the room kept from them.</summary>
    public float postHeight = 2.0f;
    public float postClearance = 0.32f;

    // Nearer than this to a rope or post, beyond its clearance, a target counts as lying against it (a body
    // part about a quarter of a metre across, touching it).
    private const float Touching = 0.15f;

    /// <summary>Whether the segment from <paramref name="eye"/> to <paramref name="target"/> misses every rope and post.</summary>
    public bool IsClear(Vector3 eye, Vector3 target)
    {
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float offset = side % 2 == 0 ? halfSize : -halfSize;
            for (int i = 0; i < ropeHeights.Length; i++)
            {
                float h = ropeHeights[i];
                Vector3 a = alongX ? new Vector3(-halfSize, h, offset) : new Vector3(offset, h, -halfSize);
                Vector3 b = alongX ? new Vector3(halfSize, h, offset) : new Vector3(offset, h, halfSize);
                // A rope the target lies against (a fallen boxer's arm over it) is not in the way of seeing it.
                if (SegmentDistance(eye, target, a, b) < ropeClearance && SegmentDistance(target, target, a, b) > ropeClearance + Touching) return false;
            }
        }
        for (int corner = 0; corner < 4; corner++)
        {
            float x = corner is 0 or 3 ? halfSize : -halfSize;
            float z = corner is 0 or 1 ? halfSize : -halfSize;
            Vector3 foot = new(x, 0f, z), top = new(x, postHeight, z);
            if (SegmentDistance(eye, target, foot, top) < postClearance && SegmentDistance(target, target, foot, top) > postClearance + Touching) return false;
        }
        return true;
    }

    /// <summary>Whether the segment also passes clear of an upright figure standing at <paramref name="feet"/>.</summary>
    public bool IsClearOf(Vector3 eye, Vector3 target, Vector3 feet, float height, float radius) =>
        SegmentDistance(eye, target, feet, feet + new Vector3(0f, height, 0f)) >= radius;

    /// <summary>The shortest distance between segments p1–q1 and p2–q2.</summary>
    public static float SegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-9f && e <= 1e-9f) return r.Length();
        if (a <= 1e-9f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-9f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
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
