using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Ringline.Tests;

/// <summary>
/// The window's sound through raylib's audio device. With a sound server (CI starts PulseAudio with a null
/// output) the device opens, the game's sounds reach it and a recording of the server's monitor is not silent;
/// without one the program says so once and plays on silent.
/// </summary>
[Collection(SoundRuns.Name)]
public class AudioDeviceTests
{
    private static readonly string[] Fight = ["--scene", "1", "--autoplay", "--quit-after", "3", "--bench"];

    [Fact]
    public void With_a_sound_server_the_window_plays_through_the_device_and_the_server_hears_it()
    {
        if (!SoundServerRuns())
        {
            // No server on this machine: the same run shows the silent path.
            ShowsTheSilentPath(environment: null);
            return;
        }
        using var folder = new TempFolder();
        string capture = folder.File("capture.raw");
        using var recorder = Record(capture);
        var run = Window([.. Fight, "--data-dir", folder.File("data")], environment: null);
        Thread.Sleep(300);
        recorder.Kill();
        recorder.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Errors);
        var report = JsonNode.Parse(run.Output)!;
        Assert.Equal("device", (string?)report["audio_output"]);
        Assert.True((long)report["audio_device_callbacks"]! > 10, "the device never asked for sound");
        Assert.True((long)report["audio_plays"]! > 3, "the game played nothing");
        Assert.True((double)report["audio_seconds_mixed"]! > 2);
        Assert.True((double)report["audio_mixer_core_share"]! < 0.05, $"the mixer took {report["audio_mixer_core_share"]} of a core");

        byte[] raw = File.ReadAllBytes(capture);
        Assert.True(raw.Length > 44100 * 4, $"only {raw.Length} bytes were recorded");
        double sum = 0;
        for (int i = 0; i + 1 < raw.Length; i += 2)
        {
            double s = BitConverter.ToInt16(raw, i) / 32768.0;
            sum += s * s;
        }
        double rms = Math.Sqrt(sum / (raw.Length / 2));
        Assert.True(rms > 0.01, $"the server's monitor heard silence (rms {rms:F4})");
    }

    internal static void ShowsTheSilentPath(IDictionary<string, string?>? environment)
    {
        using var folder = new TempFolder();
        var run = Window([.. Fight, "--data-dir", folder.File("data")], environment);
        Assert.True(run.ExitCode == 0, run.Errors);
        var report = JsonNode.Parse(run.Output)!;
        Assert.Equal("none", (string?)report["audio_output"]);
        Assert.True((long)report["frames"]! > 30, "the game did not run on");
        Assert.True((long)report["audio_plays"]! > 3, "the game stopped asking for its sounds");
        Assert.Single(run.Errors.Split('\n'), line => line.Contains("no audio device", StringComparison.Ordinal));
    }

    internal static ProgramProcess.Result Window(string[] args, IDictionary<string, string?>? environment)
    {
        // The picture does not matter here: software GL on two threads leaves the cores to the tests beside this one.
        environment = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>()) { ["LP_NUM_THREADS"] = "2" };
        string? xvfb = ProgramProcess.FindOnPath("xvfb-run");
        if (xvfb == null) Assert.Fail("no xvfb-run: install xvfb (apt-get install -y xvfb) to run the window test");
        return ProgramProcess.Run(args, environment, wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"]);
    }

    private static bool SoundServerRuns()
    {
        if (ProgramProcess.FindOnPath("pactl") == null || ProgramProcess.FindOnPath("parec") == null) return false;
        using var p = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        p.WaitForExit(5000);
        return p.HasExited && p.ExitCode == 0;
    }

    private static Process Record(string path)
    {
        var start = new ProcessStartInfo("sh", ["-c", $"exec parec -d @DEFAULT_MONITOR@ --format=s16le --rate=44100 --channels=2 --raw > '{path}'"])
        {
            UseShellExecute = false,
        };
        var p = Process.Start(start)!;
        Thread.Sleep(300);
        return p;
    }
}
