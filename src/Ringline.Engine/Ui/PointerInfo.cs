using System.Numerics;

namespace Ringline.Engine.Ui;

/// <summary>A pointer event's finger (0 is the mouse), its position in screen pixels (y down) and its movement since the last frame.</summary>
public readonly record struct PointerInfo(int FingerId, Vector2 Position, Vector2 Delta);
