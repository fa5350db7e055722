/*
 * Shows the current scene's name in capitals on a rounded panel near the top left, sized from the
 * screen height each frame.
 */
using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Core;
using static Raylib_cs.Raylib;

namespace Ringline.Rendering;

/// <summary>What is drawn over the 3D view: for now the running scene's name in a HUD panel.</summary>
internal sealed class OverlayPainter
{
    private readonly TextPainter _text;
    private int _sceneIndex = int.MinValue;
    private string _title = "";

    public OverlayPainter(TextPainter text) => _text = text;

    public void Draw(SceneRuntime runtime)
    {
        // The capitalised string is rebuilt only when the index changes; a negative index gives an
        // empty title, which draws nothing.
        if (runtime.CurrentSceneIndex != _sceneIndex)
        {
            _sceneIndex = runtime.CurrentSceneIndex;
            _title = _sceneIndex < 0 ? "" : runtime.Scenes.NameOf(_sceneIndex).ToUpperInvariant();
        }
        if (_title.Length == 0) return;
        // A 720-pixel-high screen gives 30; heights below 384 stay at 16.
        float size = MathF.Round(Math.Clamp(runtime.Screen.Height / 24f, 16f, 48f));
        Vector2 extent = _text.Measure(_title, size, bold: true);
        float pad = size * 0.5f;
        // At size 30, pad is 15 and the text starts at (45, 30).
        var panel = new Rectangle(size, size * 0.75f, extent.X + pad * 2, extent.Y + pad);
        DrawRectangleRounded(panel, 0.5f, 8, new Color(12, 14, 22, 150));
        _text.Draw(_title, new Vector2(panel.X + pad, panel.Y + pad * 0.5f), size, new Color(255, 244, 222, 255), bold: true);
    }
}
