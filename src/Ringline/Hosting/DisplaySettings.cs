using Raylib_cs;
using Ringline.Engine.Storage;
using static Raylib_cs.Raylib;

namespace Ringline.Hosting;

/// <summary>
/// Applies the display settings to the window as they are read at start and whenever they change: full screen
/// (a borderless window over the whole monitor), vsync, and the frame cap that counts while vsync is off.
/// Benchmark runs never wait for the display, whatever the settings say.
/// </summary>
internal sealed class DisplaySettings : IDisposable
{
    private readonly SettingsFile _settings;
    private readonly bool _bench;
    private readonly Action<string> _onChanged;

    public DisplaySettings(SettingsFile settings, bool bench)
    {
        _settings = settings;
        _bench = bench;
        _onChanged = OnChanged;
    }

    public bool Vsync => !_bench && _settings.GetBool(SettingKeys.Vsync, true);

    public int FrameCap => _settings.GetInt(SettingKeys.FrameCap, 60, 0, 1000);

    public bool Fullscreen => _settings.GetBool(SettingKeys.Fullscreen, false);

    public bool ShowFrameTime => _settings.GetBool(SettingKeys.ShowFrameTime, false);

    /// <summary>The flags for the window before it opens.</summary>
    public ConfigFlags WindowFlags => Vsync ? ConfigFlags.VSyncHint : 0;

    /// <summary>Once the window is open: applies everything and follows later changes.</summary>
    public void Start()
    {
        ApplyFrameRate();
        ApplyFullscreen();
        _settings.Changed += _onChanged;
    }

    /// <summary>F11: switches full screen and remembers it.</summary>
    public void ToggleFullscreen() => _settings.SetBool(SettingKeys.Fullscreen, !IsWindowState(ConfigFlags.BorderlessWindowMode));

    private void OnChanged(string key)
    {
        switch (key)
        {
            case SettingKeys.Fullscreen: ApplyFullscreen(); break;
            case SettingKeys.Vsync:
            case SettingKeys.FrameCap: ApplyFrameRate(); break;
        }
    }

    private void ApplyFullscreen()
    {
        if (Fullscreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
    }

    private void ApplyFrameRate()
    {
        if (_bench)
        {
            SetTargetFPS(0);
            return;
        }
        if (Vsync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        SetTargetFPS(Vsync ? 0 : FrameCap);
    }

    public void Dispose() => _settings.Changed -= _onChanged;
}
