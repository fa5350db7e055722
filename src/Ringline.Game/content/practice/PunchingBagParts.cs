using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game.Content.Practice;

/// <summary>What <see cref="PunchingBag.Build"/> made.</summary>
public sealed record PunchingBagParts(SceneObject Root, AnimationPlayer Animation, SceneObject Swing, Material Leather);
