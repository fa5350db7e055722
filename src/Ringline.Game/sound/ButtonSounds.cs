using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The interface's sounds for a whole scene: a click for every button clicked, and the refusal (when the scene has
/// one) for a press on a button that cannot be used now, such as an upgrade the money does not reach.
/// </summary>
public sealed class ButtonSounds : Behaviour
{
    /// <summary>Played for a refused press; null plays nothing.</summary>
    public string? refusal;

    private Action<UiButton>? _clicked;
    private Action<UiButton>? _refused;

    protected override void OnCreate()
    {
        _clicked = Clicked;
        _refused = Refused;
        Runtime.Ui.ButtonClicked += _clicked;
        Runtime.Ui.ClickRefused += _refused;
    }

    protected override void OnDestroyed()
    {
        Runtime.Ui.ButtonClicked -= _clicked;
        Runtime.Ui.ClickRefused -= _refused;
    }

    private void Clicked(UiButton button) => Audio.Play(SoundCue.Click);

    private void Refused(UiButton button)
    {
        if (refusal != null) Audio.Play(refusal);
    }
}
