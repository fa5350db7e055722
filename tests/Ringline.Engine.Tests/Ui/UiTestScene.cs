/*
 * Builds small interface trees in a headless runtime and drives them with scripted fingers, one
 * frame at a time. A test makes a canvas first and then hangs boxes, images or pointer surfaces
 * under its scene object. The finger helpers change the scripted input, which the runtime was
 * given at construction, and then tick one frame so that the change is processed before they
 * return.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Ui;

namespace Ringline.Engine.Tests.Ui;

/// <summary>A headless runtime with scripted fingers and helpers to build interface trees in it.</summary>
internal sealed class UiTestScene
{
    /// <summary>
    /// Sixty ticks of this length make one second.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly ScriptedInput Input = new();
    public readonly SceneRuntime Runtime;

    public UiTestScene(int width = 1000, int height = 1000)
    {
        Runtime = new SceneRuntime(new RuntimeOptions { Input = Input });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
    }

    public UiSystem Ui => Runtime.Ui;

    /// <summary>A canvas designed at 1000×1000 that follows the window's width, so units are pixels at 1000 wide.</summary>
    public UiCanvas Canvas(string name = "canvas", int sortOrder = 0)
    {
        var canvas = Runtime.Create(name).AddBehaviour<UiCanvas>();
        canvas.ReferenceResolution = new Vector2(1000, 1000);
        canvas.MatchWidthOrHeight = 0f;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public UiRect Rect(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta)
    {
        var rect = Runtime.Create(name, parent).AddBehaviour<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = anchored;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>A rectangle placed by its top-left corner, measured down and right from the parent's top-left corner.</summary>
    public UiRect Box(string name, SceneObject parent, float left, float top, float width, float height) =>
        Rect(name, parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, -top), new Vector2(width, height));

    public UiImage Image(string name, SceneObject parent, float left, float top, float width, float height)
    {
        // Left 100 and top 50 become an anchored position of (100, -50), because anchor and pivot
        // both sit at the top-left corner and y grows upward.
        var rect = Box(name, parent, left, top, width, height);
        return rect.SceneObject.AddBehaviour<UiImage>();
    }

    /// <summary>
    /// Several surfaces can share one journal, which then shows the order in which they were
    /// called. A press by finger 0 at (120, 80) on surface "a" adds "a.down 0 120,80".
    /// </summary>
    public UiPointerEvents Surface(string name, SceneObject parent, float left, float top, float width, float height, List<string> journal)
    {
        var events = Box(name, parent, left, top, width, height).SceneObject.AddBehaviour<UiPointerEvents>();
        events.PointerDown.AddListener(p => journal.Add($"{name}.down {p.FingerId} {p.Position.X},{p.Position.Y}"));
        events.Drag.AddListener(p => journal.Add($"{name}.drag {p.FingerId} {p.Position.X},{p.Position.Y}"));
        events.PointerUp.AddListener(p => journal.Add($"{name}.up {p.FingerId} {p.Position.X},{p.Position.Y}"));
        return events;
    }

    public void Tick(int frames = 1)
    {
        // Zero or a negative count runs no frame.
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    public void Press(Vector2 at, int finger = 0)
    {
        Input.Press(finger, at);
        Tick();
    }

    public void MoveTo(Vector2 at, int finger = 0)
    {
        Input.Move(finger, at);
        Tick();
    }

    public void Release(int finger = 0)
    {
        Input.Release(finger);
        Tick();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release, so the interface sees the
    /// finger down for a whole tick before it lifts.
    /// </summary>
    public void Click(Vector2 at, int finger = 0)
    {
        Press(at, finger);
        Release(finger);
    }
}
