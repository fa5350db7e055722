using System.Numerics;

namespace Ringline.Engine.Input;

/// <summary>One finger on the screen this frame: its id, where it is in screen pixels (y down) and its phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
