namespace Ringline.Hosting;

/// <summary>
/// Whether a window can be opened at all. Opening one with no display does not fail cleanly (the native
/// window layer crashes the process), so the program asks first.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "ringline: no display (DISPLAY and WAYLAND_DISPLAY are unset); run it under a virtual display with " +
        "xvfb-run -a -s \"-screen 0 1280x720x24\" ringline ..., or without a window with --headless";

    public static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
}
