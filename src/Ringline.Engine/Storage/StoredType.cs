namespace Ringline.Engine.Storage;

/// <summary>The type a key was last written with.</summary>
public enum StoredType
{
    Int = 0,
    Float = 1,
}
