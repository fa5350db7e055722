using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Puppet;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Boxers;

/// <summary>What <see cref="Boxer.Build"/> made, by role (see the layout there); the glove points only when asked for.</summary>
public sealed record BoxerParts(
    SceneObject Root,
    SceneObject Model,
    AnimationPlayer Animation,
    SceneObject PuppetObject,
    PuppetController Puppet,
    BoxerBones Bones,
    SceneObject HeadPosition,
    SceneObject? LeftGlove,
    SceneObject? RightGlove,
    SceneObject LabelAnchor,
    Material Skin,
    Material Trunks,
    Material Gloves,
    IReadOnlyList<RigidBody> Bodies)
{
    /// <summary>The material whose main colour shows the boxer's colour stage (the skin).</summary>
    public Material BodyMaterial => Skin;
}
