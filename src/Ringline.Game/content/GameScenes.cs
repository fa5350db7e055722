using Ringline.Engine.Core;

namespace Ringline.Game.Content;

/// <summary>The game's scenes by build index, as the program and the tests load them.</summary>
public static class GameScenes
{
    public static SceneCatalog Build() => Build(new RoundSystemSO());

    /// <summary>The scenes, sharing one round tally (the practice scene clears it, the fights fill it) for the whole run.</summary>
    public static SceneCatalog Build(RoundSystemSO rounds) => new SceneCatalog()
        .Add(PracticeScene.BuildIndex, "Practice", rt => PracticeScene.Build(rt, rounds))
        .Add(PathKitSandbox.BuildIndex, "Path kit sandbox", PathKitSandbox.Build)
        .Add(RigViewerScene.BuildIndex, "Rig viewer", RigViewerScene.Build)
        .Add(8, "Ring showcase", RingPlaceholderScene.Build)
        .Add(EffectsShowcaseScene.BuildIndex, "Effects showcase", EffectsShowcaseScene.Build)
        .Add(RenderLoadScene.BuildIndex, "Render load", RenderLoadScene.Build);
}
