using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// A two-state switch: a button, a slider on its first child as the track and a handle image that shows the
/// on or off picture. A click flips the state and slides to the new end; the button ignores clicks until the
/// slide has arrived.
/// </summary>
public class Switch : Behaviour
{
    public UiImage switchHandle = null!;
    public UiPicture switchOn = null!;
    public UiPicture switchOff = null!;

    private bool isOn;
    private UiButton _button = null!;
    private UiSlider _slider = null!;

    protected override void OnFirstFrame()
    {
        _button = GetBehaviour<UiButton>()!;
        _button.AddListener(OnClickSwitchButton);
        _slider = Transform.GetChild(0).SceneObject.GetBehaviour<UiSlider>()!;
    }

    public void OnClickSwitchButton()
    {
        isOn = !isOn;
        _button.Enabled = false;
        StartRoutine(ActiveSwitchSlider());
    }

    public IEnumerator<Wait> ActiveSwitchSlider()
    {
        float endValue = 0f;
        UiPicture picture = switchOff;
        if (isOn)
        {
            endValue = 1f;
            picture = switchOn;
        }
        // The slider clamps to 0..1, so the steps land exactly on the end.
        while (_slider.Value != endValue)
        {
            if (isOn) _slider.Value = _slider.Value + 10f * Time.SmoothDeltaTime;
            else _slider.Value = _slider.Value - 10f * Time.SmoothDeltaTime;
            yield return Wait.NextFrame;
        }
        switchHandle.Picture = picture;
        yield return Wait.EndOfFrame;
        _button.Enabled = true;
    }
}
