/*
 * Builds a drawing surface under a denser HUD canvas, puts one finger down and keeps it down, then
 * times layout alone, pointer dispatch, and a whole frame. The scripted input is shared with the
 * runtime, so moves made here reach the interface. The step counter places the finger, and setup
 * plays 30 frames first so the first measured call does not meet a fresh scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Ui;

namespace Ringline.Bench.Ui;

/// <summary>
/// A fight HUD's worth of interface (about 160 elements on two canvases) with a finger dragging over the
/// drawing surface: one layout pass, a layout with a pointer dispatch, and one frame with the renderer's draw list.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private readonly ScriptedInput _input = new();
    private SceneRuntime _runtime = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime(new RuntimeOptions { Input = _input });
        _runtime.Screen.Width = 1280;
        _runtime.Screen.Height = 720;
        var back = _runtime.Create("surface canvas").AddBehaviour<UiCanvas>();
        var surface = _runtime.Create("surface", back.SceneObject).AddBehaviour<UiPointerEvents>();
        surface.Rect.Stretch();
        // The empty listener gives the drag event something to call; being static, it captures
        // nothing.
        surface.Drag.AddListener(static _ => { });

        var hud = _runtime.Create("hud").AddBehaviour<UiCanvas>();
        hud.SortOrder = 1;
        // Each panel brings 20 elements: its group, six sets of button, image and label, and a
        // bar. Eight panels make 160, of which the three active ones hold 60.
        for (int p = 0; p < 8; p++)
        {
            var panel = _runtime.Create("panel" + p, hud.SceneObject).AddBehaviour<UiGroup>();
            panel.Rect.AnchoredPosition = new Vector2(p * 60 - 240, 700);
            panel.Rect.SizeDelta = new Vector2(300, 200);
            panel.SceneObject.SetActive(p < 3);
            for (int i = 0; i < 6; i++)
            {
                var button = _runtime.Create("button", panel.SceneObject).AddBehaviour<UiButton>();
                var image = button.SceneObject.AddBehaviour<UiImage>();
                image.Shape = UiImageShape.RoundedRectangle;
                button.Rect.AnchoredPosition = new Vector2(i * 40 - 100, 0);
                button.Rect.SizeDelta = new Vector2(36, 36);
                button.AddListener(static () => { });
                var label = _runtime.Create("label", button.SceneObject).AddBehaviour<UiLabel>();
                label.Text = "NEXT";
                label.Rect.Stretch();
            }
            var bar = _runtime.Create("bar", panel.SceneObject).AddBehaviour<UiImage>();
            bar.FillMethod = UiFillMethod.Horizontal;
            bar.FillAmount = 0.5f;
        }
        // The finger is never released, so every later move continues the same press.
        _input.Press(0, new Vector2(640, 360));
        for (int i = 0; i < 30; i++) Frame();
    }

    [Benchmark]
    public long LayoutPass()
    {
        _runtime.Ui.UpdateLayout();
        // Returning the counter hands the benchmark runner a result to consume.
        return _runtime.Ui.LayoutPasses;
    }

    [Benchmark]
    public void LayoutAndDispatchDrag()
    {
        // The mask keeps x between 600 and 663: step 63 gives 663, step 64 jumps back to 600. The
        // position therefore changes on every call. The snapshot has to follow the move and come
        // before the dispatch, which would otherwise work from older input.
        _input.Move(0, new Vector2(600 + (++_step & 63), 360));
        _runtime.Input.Snapshot(_step);
        _runtime.Ui.DispatchPointer();
    }

    /// <summary>A whole headless frame plus the draw list, as the desktop program does it.</summary>
    [Benchmark]
    public int Frame()
    {
        _input.Move(0, new Vector2(600 + (++_step & 63), 360));
        _runtime.Tick(1f / 60f);
        return _runtime.Ui.GetDrawList().Length;
    }
}
