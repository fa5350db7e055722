namespace Ringline.Engine.Animation;

/// <summary>A keyed number at a time in seconds from the start of the clip.</summary>
public readonly record struct FloatKey(float Time, float Value);
