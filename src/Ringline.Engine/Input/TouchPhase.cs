namespace Ringline.Engine.Input;

/// <summary>Where a touch is in its life, seen from one frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
