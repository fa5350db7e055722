using System.Numerics;

namespace Ringline.Engine.Rendering;

/// <summary>A recorded place of a trail's object, in world space, with the scaled game time it was recorded at.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
