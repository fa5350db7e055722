using Ringline.Engine.Core;

namespace Ringline.Game.Content;

/// <summary>The game's scenes by build index, as the program and the tests load them.</summary>
public static class GameScenes
{
    public static SceneCatalog Build()
    {
        // One round tally for the whole run, shared by the practice scene and the fights.
        var rounds = new RoundSystemSO();
        return new SceneCatalog()
            .Add(PracticeScene.BuildIndex, "Practice", rt => PracticeScene.Build(rt, rounds))
            .Add(RenderLoadScene.BuildIndex, "Render load", RenderLoadScene.Build);
    }
}
