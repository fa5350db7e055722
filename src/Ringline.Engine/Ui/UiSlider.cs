using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always clamped to that range (and whole
/// when <see cref="WholeNumbers"/> is set), shown by a fill rectangle and a handle that follow it. Pressing and
/// dragging on an interactable slider sets the value from the pointer. A slider that is not interactable only
/// shows its value (a switch's track, a progress bar) and lets presses through to the element it belongs to.
/// </summary>
public sealed class UiSlider : Behaviour
{
    private UiRect? _rect;
    private UiEvent<float>? _onValueChanged;
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private UiRect? _fillRect;
    private UiRect? _handleRect;
    private UiSliderDirection _direction = UiSliderDirection.LeftToRight;

    public bool Interactable = true;

    public float MinValue
    {
        get => _min;
        set { if (!float.IsNaN(value)) { _min = value; Reclamp(); } }
    }

    public float MaxValue
    {
        get => _max;
        set { if (!float.IsNaN(value)) { _max = value; Reclamp(); } }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Reclamp(); }
    }

    /// <summary>Set outside the range, it lands on the nearer end; value-changed listeners hear every real change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            float low = MathF.Min(_min, _max), high = MathF.Max(_min, _max);
            return high == low ? 0f : (_value - low) / (high - low);
        }
        set => Value = MathF.Min(_min, _max) + (MathF.Max(_min, _max) - MathF.Min(_min, _max)) * Math.Clamp(value, 0f, 1f);
    }

    public UiSliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>Stretched from the start of its parent to the value (its anchors along the slider's axis are set).</summary>
    public UiRect? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Anchored at the value along its parent, the handle's slide area.</summary>
    public UiRect? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public UiEvent<float> OnValueChanged => _onValueChanged ??= new UiEvent<float>(this, "value-changed listener");

    public UiRect Rect => _rect ??= Attach();

    /// <summary>Interactable itself and under no non-interactable group.</summary>
    public bool IsInteractable => Interactable && Rect.GroupsInteractable;

    /// <summary>Whether a press on it now would drag it.</summary>
    public bool AcceptsPointer => IsActiveAndEnabled && IsInteractable;

    /// <summary>Sets the value (clamped) without telling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected override void OnCreate()
    {
        _ = Rect;
        UpdateVisuals();
    }

    /// <summary>Sets the value from a pointer position over the drag area (the handle's or fill's parent, else the slider).</summary>
    internal void DragTo(Vector2 pixels)
    {
        UiScreenRect area = DragArea().ScreenRect;
        float t = _direction switch
        {
            UiSliderDirection.LeftToRight => area.Width <= 0f ? float.NaN : (pixels.X - area.X) / area.Width,
            UiSliderDirection.RightToLeft => area.Width <= 0f ? float.NaN : (area.Right - pixels.X) / area.Width,
            UiSliderDirection.BottomToTop => area.Height <= 0f ? float.NaN : (area.Bottom - pixels.Y) / area.Height,
            _ => area.Height <= 0f ? float.NaN : (pixels.Y - area.Y) / area.Height,
        };
        if (float.IsNaN(t)) return;
        NormalizedValue = t;
    }

    private UiRect DragArea()
    {
        var inner = _handleRect ?? _fillRect;
        var area = inner?.Transform.Parent?.SceneObject.GetBehaviour<UiRect>();
        return area ?? Rect;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float next = Constrain(value);
        if (next == _value) return;
        _value = next;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(next);
    }

    private float Constrain(float value)
    {
        if (_wholeNumbers) value = MathF.Round(value);
        return Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
    }

    /// <summary>After a change of range or rounding: the value moves into it, and the visuals follow the new range.</summary>
    private void Reclamp()
    {
        Set(_value, notify: true);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = _direction is UiSliderDirection.LeftToRight or UiSliderDirection.RightToLeft;
        bool reversed = _direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;
        if (_fillRect != null)
        {
            float from = reversed ? 1f - n : 0f, to = reversed ? 1f : n;
            if (horizontal) { _fillRect.AnchorMin.X = from; _fillRect.AnchorMax.X = to; }
            else { _fillRect.AnchorMin.Y = from; _fillRect.AnchorMax.Y = to; }
        }
        if (_handleRect != null)
        {
            float at = reversed ? 1f - n : n;
            if (horizontal) { _handleRect.AnchorMin.X = at; _handleRect.AnchorMax.X = at; }
            else { _handleRect.AnchorMin.Y = at; _handleRect.AnchorMax.Y = at; }
        }
    }

    internal override void OnAdded() => UiRect.PrepareForRareElement(SceneObject);

    private UiRect Attach()
    {
        var rect = UiRect.On(SceneObject);
        rect.Slider ??= this;
        return rect;
    }
}
