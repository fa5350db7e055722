using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Fight;

/// <summary>What <see cref="PowerBlock.Build"/> made (see the layout there).</summary>
public sealed record PowerBlockParts(
    SceneObject Root,
    RigidBody Body,
    BoxCollider Collider,
    MeshRenderer Cube,
    MeshRenderer Bevel,
    WorldText[] Labels,
    TrailRenderer Trail);
