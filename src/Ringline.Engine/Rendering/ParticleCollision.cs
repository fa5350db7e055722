using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>One particle striking a surface during a frame, all in world space.</summary>
public readonly record struct ParticleCollision(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, SceneObject? Other);
