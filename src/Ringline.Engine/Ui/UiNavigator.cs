using Ringline.Engine.Core;
using Ringline.Engine.Input;

namespace Ringline.Engine.Ui;

/// <summary>
/// Moves the keyboard and gamepad focus through the menu that has the keys and acts on the focused control.
/// A held direction repeats after a short wait. The focus shows once keys or the gamepad are used and hides
/// again when the pointer presses, as desktop players expect.
/// </summary>
internal sealed class UiNavigator
{
    private const double RepeatDelay = 0.45;
    private const double RepeatInterval = 0.11;

    private readonly SceneRuntime _runtime;
    private readonly List<UiMenu> _menus = new();
    private readonly List<UiRect> _controls = new();
    private long _shownCounter;
    private int _heldDirection;
    private double _nextRepeat;

    public UiNavigator(SceneRuntime runtime) => _runtime = runtime;

    public bool FocusVisible { get; set; }

    /// <summary>Set for the frame in which the menu with the keys took Esc or B.</summary>
    public bool BackTaken { get; private set; }

    public void OnMenuShown(UiMenu menu)
    {
        menu.ShownOrder = ++_shownCounter;
        if (!_menus.Contains(menu)) _menus.Add(menu);
    }

    public void OnMenuHidden(UiMenu menu) => _menus.Remove(menu);

    public void RemoveDestroyed() => _menus.RemoveAll(static m => m.IsDestroyed);

    /// <summary>The menu shown last among those active on screen.</summary>
    public UiMenu? TopMenu()
    {
        UiMenu? top = null;
        for (int i = 0; i < _menus.Count; i++)
        {
            var m = _menus[i];
            if (!m.IsActiveAndEnabled) continue;
            if (top == null || m.ShownOrder > top.ShownOrder) top = m;
        }
        return top;
    }

    /// <summary>The focused control of the menu with the keys, when the focus is to be shown.</summary>
    public UiRect? ShownFocus()
    {
        if (!FocusVisible) return null;
        var menu = TopMenu();
        if (menu == null) return null;
        if (menu.Focused != null && !IsControl(menu.Focused)) menu.Focused = null;
        return menu.Focused ??= FirstControl(menu);
    }

    public void Navigate()
    {
        BackTaken = false;
        var input = _runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) FocusVisible = false;

        var menu = TopMenu();
        if (menu == null) return;
        if (menu.Focused != null && !IsControl(menu.Focused)) menu.Focused = null;

        bool back = input.IsKeyPressed(GameKey.Escape) || input.IsPadButtonPressed(PadButton.Back);
        bool accept = input.IsKeyPressed(GameKey.Enter) || input.IsKeyPressed(GameKey.Space) || input.IsPadButtonPressed(PadButton.Accept);
        int direction = Direction(input);
        if (!back && !accept && direction == 0) return;

        bool wasVisible = FocusVisible;
        FocusVisible = true;
        menu.Focused ??= FirstControl(menu);
        if (back)
        {
            if (menu.OnBack.ListenerCount == 0) return;
            BackTaken = true;
            menu.OnBack.Invoke();
            return;
        }
        // While the focus was hidden, the first key only shows where it is.
        if (!wasVisible || menu.Focused == null) return;
        var focused = menu.Focused!;
        if (accept)
        {
            if (focused.Button is { } button) button.Click();
            return;
        }
        if (focused.Slider is { } slider && slider.AcceptsPointer && direction is Left or Right)
        {
            float range = MathF.Abs(slider.MaxValue - slider.MinValue);
            float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range * menu.SliderStep)) : range * menu.SliderStep;
            slider.Value += direction == Right ? step : -step;
            return;
        }
        Move(menu, direction is Down or Right ? 1 : -1);
    }

    private const int Up = 1, Down = 2, Left = 3, Right = 4;

    /// <summary>The direction asked for this frame: a new press, or a held one when it repeats.</summary>
    private int Direction(TouchInput input)
    {
        bool shift = input.IsKeyDown(GameKey.Shift);
        if (input.IsKeyPressed(GameKey.Tab)) return Held(shift ? Up : Down, fresh: true);
        if (input.IsKeyPressed(GameKey.Up) || input.IsPadButtonPressed(PadButton.Up)) return Held(Up, fresh: true);
        if (input.IsKeyPressed(GameKey.Down) || input.IsPadButtonPressed(PadButton.Down)) return Held(Down, fresh: true);
        if (input.IsKeyPressed(GameKey.Left) || input.IsPadButtonPressed(PadButton.Left)) return Held(Left, fresh: true);
        if (input.IsKeyPressed(GameKey.Right) || input.IsPadButtonPressed(PadButton.Right)) return Held(Right, fresh: true);
        if (_heldDirection != 0 && IsDown(input, _heldDirection)) return Held(_heldDirection, fresh: false);
        _heldDirection = 0;
        return 0;
    }

    private int Held(int direction, bool fresh)
    {
        double now = _runtime.Time.UnscaledTimeAsDouble;
        if (fresh)
        {
            _heldDirection = direction;
            _nextRepeat = now + RepeatDelay;
            return direction;
        }
        if (now < _nextRepeat) return 0;
        _nextRepeat = now + RepeatInterval;
        return direction;
    }

    private static bool IsDown(TouchInput input, int direction) => direction switch
    {
        Up => input.IsKeyDown(GameKey.Up) || input.IsPadButtonDown(PadButton.Up) || (input.IsKeyDown(GameKey.Tab) && input.IsKeyDown(GameKey.Shift)),
        Down => input.IsKeyDown(GameKey.Down) || input.IsPadButtonDown(PadButton.Down) || (input.IsKeyDown(GameKey.Tab) && !input.IsKeyDown(GameKey.Shift)),
        Left => input.IsKeyDown(GameKey.Left) || input.IsPadButtonDown(PadButton.Left),
        _ => input.IsKeyDown(GameKey.Right) || input.IsPadButtonDown(PadButton.Right),
    };

    private void Move(UiMenu menu, int step)
    {
        Collect(menu);
        if (_controls.Count == 0) return;
        int at = menu.Focused == null ? -1 : _controls.IndexOf(menu.Focused);
        int next = at < 0 ? 0 : at + step;
        if (next < 0 || next >= _controls.Count)
        {
            if (!menu.Wraps) return;
            next = (next + _controls.Count) % _controls.Count;
        }
        menu.Focused = _controls[next];
    }

    private UiRect? FirstControl(UiMenu menu)
    {
        if (menu.FirstFocus != null && IsControl(menu.FirstFocus)) return menu.FirstFocus;
        Collect(menu);
        return _controls.Count > 0 ? _controls[0] : null;
    }

    /// <summary>The menu's controls that take the pointer now, in layout order (parents before children).</summary>
    private void Collect(UiMenu menu)
    {
        _controls.Clear();
        Visit(menu.SceneObject, root: true);
    }

    private void Visit(SceneObject obj, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!root && obj.GetBehaviour<UiMenu>() is { IsActiveAndEnabled: true }) return; // a menu inside is its own
        var rect = obj.GetBehaviour<UiRect>();
        if (rect != null && IsControl(rect)) _controls.Add(rect);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, root: false);
    }

    private static bool IsControl(UiRect r) =>
        !r.IsDestroyed && r.SceneObject.ActiveInHierarchy &&
        ((r.Button != null && r.Button.AcceptsClicks) || (r.Slider != null && r.Slider.AcceptsPointer));
}
