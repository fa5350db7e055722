using Ringline.Engine.Core;

namespace Ringline.Game.Content;

/// <summary>The game's scenes by build index, as the program and the tests load them.</summary>
public static class GameScenes
{
    public static SceneCatalog Build() => new SceneCatalog()
        .Add(0, "Ring", RingPlaceholderScene.Build)
        .Add(PathKitSandbox.BuildIndex, "Path kit sandbox", PathKitSandbox.Build)
        .Add(RigViewerScene.BuildIndex, "Rig viewer", RigViewerScene.Build)
        .Add(8, "Ring showcase", RingPlaceholderScene.Build)
        .Add(EffectsShowcaseScene.BuildIndex, "Effects showcase", EffectsShowcaseScene.Build)
        .Add(RenderLoadScene.BuildIndex, "Render load", RenderLoadScene.Build);
}
