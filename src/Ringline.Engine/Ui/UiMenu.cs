using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// Makes the buttons and sliders on its object and below drivable by keyboard and gamepad: Tab, the arrows and
/// the d-pad move the focus through them in layout order (Left and Right change a focused slider), Enter, Space
/// and A click the focused button, and Esc and B raise <see cref="OnBack"/>. Only the menu shown last of those on
/// screen takes keys, so a panel opened over another has them until it closes. The mouse and touch work as ever.
/// </summary>
public sealed class UiMenu : Behaviour
{
    private UiRect? _rect;
    private UiEvent? _onBack;

    /// <summary>The control that gets the focus when the menu opens; the first one when not set.</summary>
    public UiRect? FirstFocus;

    /// <summary>Moving on from the last control reaches the first again (and back from the first, the last).</summary>
    public bool Wraps = true;

    /// <summary>A focused slider moves by this fraction of its range for each Left or Right.</summary>
    public float SliderStep = 0.05f;

    /// <summary>Esc or B while this menu has the keys; nothing happens when it has no listener.</summary>
    public UiEvent OnBack => _onBack ??= new UiEvent(this, "back listener");

    /// <summary>The control with the keyboard focus, or null before one was given it.</summary>
    public UiRect? Focused { get; internal set; }

    public UiRect Rect => _rect ??= UiRect.On(SceneObject);

    /// <summary>Gives a control the focus (one under this menu that takes clicks or drags).</summary>
    public void Focus(UiRect control) => Focused = control;

    internal long ShownOrder;

    protected override void OnCreate() => _ = Rect;

    protected override void OnEnabled()
    {
        Focused = null;
        Runtime.Ui.OnMenuShown(this);
    }

    protected override void OnDisabled() => Runtime.Ui.OnMenuHidden(this);
}
