namespace Ringline.Engine.Audio;

/// <summary>A playing loop, to change or stop it later; the default handle is no loop.</summary>
public readonly record struct LoopHandle(int Voice)
{
    public bool IsValid => Voice != 0;
}
