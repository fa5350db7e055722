using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// A control that is clicked by pressing and releasing the pointer over it. A disabled button is not there
/// for the pointer (presses pass to what it belongs to or lies under it); a non-interactable one takes presses
/// but does nothing and shows <see cref="DisabledTint"/>. Its state's tint goes to <see cref="TargetImage"/>.
/// </summary>
public sealed class UiButton : Behaviour
{
    private UiRect? _rect;
    private UiEvent? _onClick;

    public bool Interactable = true;

    /// <summary>The image the state tints go to; the image on the same object when not set.</summary>
    public UiImage? TargetImage;

    // Most buttons keep the usual tints: only one given others gets a holder for them.
    private Tints? _tints;

    public Vector4 NormalTint { get => _tints?.Normal ?? Vector4.One; set => (_tints ??= new Tints()).Normal = value; }
    public Vector4 PressedTint { get => _tints?.Pressed ?? UsualPressed; set => (_tints ??= new Tints()).Pressed = value; }
    public Vector4 DisabledTint { get => _tints?.Disabled ?? UsualDisabled; set => (_tints ??= new Tints()).Disabled = value; }

    private static readonly Vector4 UsualPressed = new(0.78f, 0.78f, 0.78f, 1f);
    private static readonly Vector4 UsualDisabled = new(0.78f, 0.78f, 0.78f, 0.5f);

    private sealed class Tints
    {
        public Vector4 Normal = Vector4.One;
        public Vector4 Pressed = UsualPressed;
        public Vector4 Disabled = UsualDisabled;
    }

    /// <summary>Held down by a finger that is over the button right now.</summary>
    public bool IsPressed { get; internal set; }

    public UiEvent OnClick => _onClick ??= new UiEvent(this, "click listener");

    public UiRect Rect => _rect ??= Attach();

    /// <summary>Interactable itself and under no non-interactable group.</summary>
    public bool IsInteractable => Interactable && Rect.GroupsInteractable;

    /// <summary>Whether a click would be taken right now.</summary>
    public bool AcceptsClicks => IsActiveAndEnabled && IsInteractable;

    public void AddListener(Action listener) => OnClick.AddListener(listener);
    public bool RemoveListener(Action listener) => OnClick.RemoveListener(listener);
    public void RemoveAllListeners() => OnClick.RemoveAllListeners();

    /// <summary>Clicks the button from code (a bot, a keyboard shortcut): does what a pointer click would.</summary>
    public bool Click()
    {
        if (!AcceptsClicks) return false;
        Runtime.Ui.Clicked(this);
        return true;
    }

    protected override void OnCreate()
    {
        _ = Rect;
        RefreshTint();
    }

    protected override void OnEnabled() => RefreshTint();

    protected override void OnDisabled()
    {
        IsPressed = false;
        RefreshTint();
    }

    /// <summary>Normal while the button is disabled, else disabled, pressed or normal by its state.</summary>
    internal void RefreshTint()
    {
        var target = TargetImage ?? GetBehaviour<UiImage>();
        if (target == null) return;
        target.Tint = !IsActiveAndEnabled ? NormalTint : !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }

    internal override void OnAdded() => UiRect.PrepareForRareElement(SceneObject);

    private UiRect Attach()
    {
        var rect = UiRect.On(SceneObject);
        rect.Button ??= this;
        return rect;
    }
}
