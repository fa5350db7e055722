using Ringline.Engine.Core;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The bone objects of one figure built by <see cref="BoxerRig.BuildSkeleton"/>. A figure without hand bones (a
/// side figure) has its forearms as <see cref="HandL"/> and <see cref="HandR"/>: its hands ride on them.
/// </summary>
public sealed record BoxerBones(
    SceneObject Hips, SceneObject Chest, SceneObject Head,
    SceneObject UpperArmL, SceneObject ForearmL, SceneObject HandL,
    SceneObject UpperArmR, SceneObject ForearmR, SceneObject HandR,
    SceneObject ThighL, SceneObject ShinL, SceneObject FootL,
    SceneObject ThighR, SceneObject ShinR, SceneObject FootR);
