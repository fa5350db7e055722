using System.Globalization;
using Ringline.Engine.Core;
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The settings screen's controls bound to the player's settings: each shows the stored value when the screen
/// opens (or the value changes elsewhere, as full screen does with F11) and stores what the player sets at once.
/// Sliders hold volumes and the render scale, toggles switch on and off, and choice buttons step through their
/// values. The frame cap only counts, and can only be changed, while vsync is off.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    private readonly List<Row> _rows = new();
    private Action<string>? _onChanged;
    private UiButton? _frameCapButton;

    protected override bool RunsWhilePaused => true;

    /// <summary>A slider over a float setting, with its value shown as a percentage.</summary>
    public void BindSlider(string key, float defaultValue, float min, float max, UiSlider slider, UiLabel value)
    {
        slider.MinValue = min;
        slider.MaxValue = max;
        var row = new Row(key, () =>
        {
            float v = Runtime.Settings.GetFloat(key, defaultValue, min, max);
            slider.SetValueWithoutNotify(v);
            value.Text = Percent(v);
        });
        slider.OnValueChanged.AddListener(v =>
        {
            Runtime.Settings.SetFloat(key, v);
            value.Text = Percent(v);
        });
        _rows.Add(row);
    }

    /// <summary>A button that switches a setting on and off, its label saying which.</summary>
    public void BindToggle(string key, bool defaultValue, UiButton button, UiLabel state)
    {
        _rows.Add(new Row(key, () => state.Text = Runtime.Settings.GetBool(key, defaultValue) ? "ON" : "OFF"));
        button.AddListener(() => Runtime.Settings.SetBool(key, !Runtime.Settings.GetBool(key, defaultValue)));
    }

    /// <summary>A button that steps an int setting through <paramref name="values"/>, showing each one's name.</summary>
    public void BindChoice(string key, int defaultValue, int[] values, string[] names, UiButton button, UiLabel state)
    {
        int min = int.MaxValue, max = int.MinValue;
        foreach (int v in values)
        {
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        _rows.Add(new Row(key, () =>
        {
            int at = Array.IndexOf(values, Runtime.Settings.GetInt(key, defaultValue, min, max));
            state.Text = at >= 0 ? names[at] : names[Array.IndexOf(values, defaultValue)];
        }));
        button.AddListener(() =>
        {
            int at = Array.IndexOf(values, Runtime.Settings.GetInt(key, defaultValue, min, max));
            Runtime.Settings.SetInt(key, values[(at + 1) % values.Length]);
        });
        if (key == SettingKeys.FrameCap) _frameCapButton = button;
    }

    protected override void OnEnabled()
    {
        _onChanged ??= OnSettingChanged;
        Runtime.Settings.Changed += _onChanged;
        foreach (var row in _rows) row.Show();
        UpdateFrameCap();
    }

    protected override void OnDisabled()
    {
        if (_onChanged != null) Runtime.Settings.Changed -= _onChanged;
    }

    private void OnSettingChanged(string key)
    {
        foreach (var row in _rows)
            if (row.Key == key) row.Show();
        if (key == SettingKeys.Vsync) UpdateFrameCap();
    }

    private void UpdateFrameCap()
    {
        if (_frameCapButton != null) _frameCapButton.Interactable = !Runtime.Settings.GetBool(SettingKeys.Vsync, true);
    }

    private static string Percent(float v) => Math.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private sealed record Row(string Key, Action Show);
}
