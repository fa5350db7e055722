using System.Numerics;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// A still pose of the shared skeleton, the unit clips are made of: Euler angles in degrees for each bone
/// (x, y, z as in <see cref="Ringline.Engine.Core.Rotations.Euler(float, float, float)"/>; all zero is standing
/// straight with the arms hanging) and how far the hips are moved from where they stand. Poses are values:
/// every change returns a new pose.
/// </summary>
public sealed class BoxerPose
{
    private readonly Vector3[] _angles;

    private BoxerPose(Vector3[] angles, Vector3 hipsOffset)
    {
        _angles = angles;
        HipsOffset = hipsOffset;
    }

    /// <summary>Standing straight, arms down.</summary>
    public static BoxerPose Rest { get; } = new(new Vector3[BoxerRig.Bones.Length], Vector3.Zero);

    /// <summary>How far the hips bone is moved from its standing place (metres, in the figure's frame).</summary>
    public Vector3 HipsOffset { get; }

    /// <summary>The Euler angles of a bone.</summary>
    public Vector3 this[string bone] => _angles[Index(bone)];

    /// <summary>The same pose with a bone at these angles.</summary>
    public BoxerPose Set(string bone, float x, float y, float z)
    {
        var a = (Vector3[])_angles.Clone();
        a[Index(bone)] = new Vector3(x, y, z);
        return new BoxerPose(a, HipsOffset);
    }

    /// <summary>The same pose with these angles added to a bone's.</summary>
    public BoxerPose Turn(string bone, float x, float y = 0f, float z = 0f)
    {
        var a = (Vector3[])_angles.Clone();
        a[Index(bone)] += new Vector3(x, y, z);
        return new BoxerPose(a, HipsOffset);
    }

    /// <summary>The same pose with the hips moved by <paramref name="offset"/> from their standing place.</summary>
    public BoxerPose Hips(Vector3 offset) => new((Vector3[])_angles.Clone(), offset);

    public BoxerPose Hips(float x, float y, float z) => Hips(new Vector3(x, y, z));

    /// <summary>The pose seen in a mirror: left and right swap.</summary>
    public BoxerPose Mirrored()
    {
        var a = new Vector3[_angles.Length];
        for (int i = 0; i < a.Length; i++)
        {
            int from = Index(BoxerRig.Mirror(BoxerRig.Bones[i]));
            Vector3 e = _angles[from];
            a[i] = new Vector3(e.X, -e.Y, -e.Z);
        }
        return new BoxerPose(a, new Vector3(-HipsOffset.X, HipsOffset.Y, HipsOffset.Z));
    }

    /// <summary>A pose between two: <paramref name="t"/> 0 is <paramref name="a"/>, 1 is <paramref name="b"/>.</summary>
    public static BoxerPose Lerp(BoxerPose a, BoxerPose b, float t)
    {
        var angles = new Vector3[a._angles.Length];
        for (int i = 0; i < angles.Length; i++) angles[i] = Vector3.Lerp(a._angles[i], b._angles[i], t);
        return new BoxerPose(angles, Vector3.Lerp(a.HipsOffset, b.HipsOffset, t));
    }

    /// <summary>This pose with another's difference from standing straight added (a weight shift over a guard).</summary>
    public BoxerPose Plus(BoxerPose other, float amount = 1f)
    {
        var angles = new Vector3[_angles.Length];
        for (int i = 0; i < angles.Length; i++) angles[i] = _angles[i] + other._angles[i] * amount;
        return new BoxerPose(angles, HipsOffset + other.HipsOffset * amount);
    }

    private static int Index(string bone)
    {
        int i = Array.IndexOf(BoxerRig.Bones, bone);
        if (i < 0) throw new ArgumentException($"the boxer rig has no bone '{bone}'", nameof(bone));
        return i;
    }
}
