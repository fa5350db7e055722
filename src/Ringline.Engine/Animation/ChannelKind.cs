namespace Ringline.Engine.Animation;

/// <summary>What a bound channel writes.</summary>
internal enum ChannelKind
{
    Rotation,
    Vector,
    Float,
}
