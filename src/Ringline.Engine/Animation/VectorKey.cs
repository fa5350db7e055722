using System.Numerics;

namespace Ringline.Engine.Animation;

/// <summary>A keyed position or scale at a time in seconds from the start of the clip.</summary>
public readonly record struct VectorKey(float Time, Vector3 Value)
{
    public VectorKey(float time, float x, float y, float z) : this(time, new Vector3(x, y, z)) { }
}
