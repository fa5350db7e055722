using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// Pointer bindings for a surface (a full-screen drawing area, a tap zone): down when a finger presses on it,
/// drag at every frame the held finger moves, up when that finger lifts, wherever it is by then. Each finger
/// is followed on its own; no drag comes after the up.
/// </summary>
public sealed class UiPointerEvents : Behaviour
{
    private UiRect? _rect;
    private UiEvent<PointerInfo>? _down;
    private UiEvent<PointerInfo>? _drag;
    private UiEvent<PointerInfo>? _up;

    public UiEvent<PointerInfo> PointerDown => _down ??= new UiEvent<PointerInfo>(this, "pointer-down listener");
    public UiEvent<PointerInfo> Drag => _drag ??= new UiEvent<PointerInfo>(this, "drag listener");
    public UiEvent<PointerInfo> PointerUp => _up ??= new UiEvent<PointerInfo>(this, "pointer-up listener");

    public UiRect Rect => _rect ??= Attach();

    protected override void OnCreate() => _ = Rect;

    internal override void OnAdded() => UiRect.PrepareForRareElement(SceneObject);

    private UiRect Attach()
    {
        var rect = UiRect.On(SceneObject);
        rect.PointerEvents ??= this;
        return rect;
    }
}
