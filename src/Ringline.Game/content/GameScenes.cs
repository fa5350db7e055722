using Ringline.Engine.Core;
using Ringline.Game.Content.Fight;
using Ringline.Game.Content.Practice;
using Ringline.Game.Content.Tools;

namespace Ringline.Game.Content;

/// <summary>The game's scenes by build index, as the program and the tests load them.</summary>
public static class GameScenes
{
    /// <summary>Build indices of the fight levels: index n is the fight of level n.</summary>
    public const int FirstFight = 1, LastFight = 5;

    /// <summary>The catalogue with a round tally of its own for the run.</summary>
    public static SceneCatalog Build() => Build(new RoundSystemSO());

    /// <summary>The catalogue; the practice scene and every fight share <paramref name="rounds"/>, which lives as long as the run.</summary>
    public static SceneCatalog Build(RoundSystemSO rounds)
    {
        var catalog = new SceneCatalog()
            .Add(PracticeScene.BuildIndex, "Practice", rt => PracticeScene.Build(rt, rounds))
            .Add(PathKitSandbox.BuildIndex, "Path kit sandbox", PathKitSandbox.Build)
            .Add(RigViewerScene.BuildIndex, "Rig viewer", RigViewerScene.Build)
            .Add(8, "Ring showcase", RingPlaceholderScene.Build)
            .Add(EffectsShowcaseScene.BuildIndex, "Effects showcase", EffectsShowcaseScene.Build)
            .Add(RenderLoadScene.BuildIndex, "Render load", RenderLoadScene.Build);
        for (int level = FirstFight; level <= LastFight; level++)
        {
            int n = level;
            catalog.Add(n, $"Fight {n}: {FightLooks.For(n).Name}", rt => FightScene.Build(rt, n, rounds));
        }
        return catalog;
    }
}
