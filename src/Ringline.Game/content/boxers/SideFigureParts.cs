using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// What <see cref="SideFigure.Build"/> made (see the layout there). <see cref="RightHand"/> is the bone the right hand
/// rides on, the forearm: a side figure has no hand bones.
/// </summary>
public sealed record SideFigureParts(SceneObject Root, AnimationPlayer Animation, SceneObject ThrowPoint, SceneObject RightHand, BoxerBones Bones);
