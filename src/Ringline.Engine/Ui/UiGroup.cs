using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// Acts on everything on its object and below: its alpha multiplies theirs (nested groups multiply), it can
/// make their buttons and sliders non-interactable, and it can let the pointer through them. A disabled
/// group has no effect.
/// </summary>
public sealed class UiGroup : Behaviour
{
    private UiRect? _rect;
    private float _alpha = 1f;

    /// <summary>0..1 (values outside are clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable = true;

    /// <summary>When false, nothing under the group takes presses: they reach whatever lies below.</summary>
    public bool BlocksPointer = true;

    public UiRect Rect => _rect ??= Attach();

    protected override void OnCreate() => _ = Rect;

    internal override void OnAdded() => UiRect.PrepareForRareElement(SceneObject);

    private UiRect Attach()
    {
        var rect = UiRect.On(SceneObject);
        rect.Group ??= this;
        return rect;
    }
}
