namespace Ringline.Engine.Storage;

/// <summary>The keys of settings.json that the program and the game read and write, with their ranges.</summary>
public static class SettingKeys
{
    /// <summary>Float 0..1, default 1.</summary>
    public const string MasterVolume = "masterVolume";

    /// <summary>Float 0..1, default 1.</summary>
    public const string EffectsVolume = "effectsVolume";

    /// <summary>Float 0..1, default 0.7.</summary>
    public const string MusicVolume = "musicVolume";

    /// <summary>Bool, default false.</summary>
    public const string Fullscreen = "fullscreen";

    /// <summary>Bool, default true.</summary>
    public const string Vsync = "vsync";

    /// <summary>Int frames a second when vsync is off, 0 for none; default 60.</summary>
    public const string FrameCap = "frameCap";

    /// <summary>Int 0 low, 1 medium, 2 high; default 2.</summary>
    public const string Quality = "quality";

    /// <summary>Float 0.5..1, the share of the window's pixels the 3D view is drawn at; default 1.</summary>
    public const string RenderScale = "renderScale";

    /// <summary>Bool: no camera shake, flashes or hit-stop; default false.</summary>
    public const string ReducedMotion = "reducedMotion";

    /// <summary>Bool: a small frame-time readout; default false.</summary>
    public const string ShowFrameTime = "showFrameTime";
}
