namespace Ringline.Tests;

/// <summary>The window with no sound server to reach.</summary>
[Collection(SoundRuns.Name)]
public class AudioDeviceSilentTests
{
    [Fact]
    public void Without_a_sound_server_the_window_says_so_once_and_plays_on_silent() =>
        AudioDeviceTests.ShowsTheSilentPath(new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent/ringline-test-pulse" });
}
