using System.Numerics;

namespace Ringline.Engine.Input;

/// <summary>A finger that an input source reports as down, before phases are worked out.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);
