using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// Moves interface elements between a landscape and a portrait place as the window's shape changes: in a
/// tall window the top row is too narrow for everything, so some elements step down a row.
/// </summary>
public sealed class HudOrientation : Behaviour
{
    public UiRect[] rects = Array.Empty<UiRect>();
    public Vector2[] landscape = Array.Empty<Vector2>();
    public Vector2[] portrait = Array.Empty<Vector2>();

    /// <summary>Width over height below which the portrait places are used.</summary>
    public float portraitBelowAspect = 1.2f;

    private int _applied = -1;

    protected override void OnFrame()
    {
        var screen = Runtime.Screen;
        int tall = screen.Height > 0 && screen.Width < screen.Height * portraitBelowAspect ? 1 : 0;
        if (tall == _applied) return;
        _applied = tall;
        var places = tall == 1 ? portrait : landscape;
        for (int i = 0; i < rects.Length && i < places.Length; i++) rects[i].AnchoredPosition = places[i];
    }

    /// <summary>Whether the portrait places are in use.</summary>
    public bool IsPortrait => _applied == 1;
}
