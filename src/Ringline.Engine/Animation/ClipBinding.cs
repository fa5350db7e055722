namespace Ringline.Engine.Animation;

/// <summary>A clip's tracks tied to one player's channels (-1 where the target was not found).</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[] rotations, int[] vectors, int[] floats)
    {
        Clip = clip;
        Rotations = rotations;
        Vectors = vectors;
        Floats = floats;
    }

    public AnimationClip Clip { get; }
    public int[] Rotations { get; }
    public int[] Vectors { get; }
    public int[] Floats { get; }
}
