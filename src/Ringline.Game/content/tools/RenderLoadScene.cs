using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Boxers;

namespace Ringline.Game.Content.Tools;

/// <summary>
/// A sandbox that draws about as much as a full fight: the ring scene plus eight more figures standing around
/// the ring, for measuring the renderer's frame time (ringline --scene 90 --bench).
/// </summary>
public static class RenderLoadScene
{
    public const int BuildIndex = 90;

    public static void Build(SceneRuntime rt)
    {
        RingPlaceholderScene.Build(rt);
        var skin = new Material("crowd skin", new Vector4(0.78f, 0.56f, 0.42f, 1f)) { Specular = 0.3f };
        var shirts = new Material("crowd shirts", new Vector4(0.25f, 0.45f, 0.30f, 1f)) { Specular = 0.2f };
        var gloves = new Material("crowd gloves", new Vector4(0.9f, 0.85f, 0.2f, 1f)) { Specular = 0.6f };
        for (int i = 0; i < 8; i++)
        {
            var figure = SimpleFigure.Build(rt, $"Side Figure {i + 1}", skin, shirts, gloves);
            bool far = i < 4;
            figure.Transform.Position = new Vector3(-6.75f + i % 4 * 4.5f, -1.1f, far ? 7f : -7f);
            figure.Transform.Rotation = Rotations.Euler(0, far ? 180 : 0, 0);
        }
    }
}
