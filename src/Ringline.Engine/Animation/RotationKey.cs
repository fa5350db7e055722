using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Animation;

/// <summary>A keyed rotation at a time in seconds from the start of the clip.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value)
{
    /// <summary>A key given as Euler angles in degrees (z, then x, then y).</summary>
    public static RotationKey Euler(float time, float x, float y, float z) => new(time, Rotations.Euler(x, y, z));
}
