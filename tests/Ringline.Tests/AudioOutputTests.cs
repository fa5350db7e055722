using System.Text.Json.Nodes;
using Ringline.CommandLine;

namespace Ringline.Tests;

/// <summary>The run's sound written to a WAV file: the same mixer as the device, in step with the game clock.</summary>
[Collection(SoundRuns.Name)]
public class AudioOutputTests
{
    private const double Seconds = 24; // the countdown, the walk to the opponent, then two exchanges of blows

    [Fact]
    public void An_autoplayed_fight_written_to_a_wav_has_the_sound_of_a_blow_within_50_ms_of_every_landed_blow()
    {
        using var folder = new TempFolder();
        string wav = folder.File("fight.wav");
        var run = ProgramProcess.Run(["--data-dir", folder.File("data"), "--headless", "--autoplay", "--scene", "1", "--seed", "3",
            "--quit-after", Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--audio-out", wav, "--bench"]);
        Assert.True(run.ExitCode == 0, run.Errors);
        var report = JsonNode.Parse(run.Output)!;
        Assert.Equal("file", (string?)report["audio_output"]);
        var blows = report["blow_seconds"]!.AsArray().Select(n => (double)n!).ToList();
        Assert.True(blows.Count >= 3, $"only {blows.Count} blows landed in the run");

        var file = WavFile.Read(wav);
        Assert.Equal(2, file.Channels);
        Assert.Equal(44100, file.SampleRate);
        Assert.InRange(file.Frames, (int)(Seconds * 44100) - 1, (int)(Seconds * 44100) + 1);
        // Nothing reaches full scale: the limiter holds the mix below it.
        Assert.True(file.Peak(0, Seconds) < 0.9f, $"peak {file.Peak(0, Seconds)}");

        foreach (double t in blows)
        {
            // A blow stands well out of the crowd and the music around it (the quietest 50 ms of the second before).
            float near = file.Peak(t - 0.05, t + 0.05);
            double background = file.QuietestRms(t - 1.0, t - 0.1, 0.05);
            Assert.True(near > 0.45f && near > 5 * background, $"no blow heard at {t:F3} s: peak {near:F3} over a background of {background:F3}");
        }
        // And the crowd and the music are there all along the fight.
        Assert.True(file.Rms(blows[0] - 3, blows[0] - 1) > 0.02);
    }

    [Fact]
    public void A_muted_run_writes_silence()
    {
        using var folder = new TempFolder();
        string wav = folder.File("muted.wav");
        var run = ProgramProcess.Run(["--data-dir", folder.File("data"), "--headless", "--autoplay", "--scene", "1", "--quit-after", "3", "--mute", "--audio-out", wav]);
        Assert.True(run.ExitCode == 0, run.Errors);
        var file = WavFile.Read(wav);
        Assert.Equal(3 * 44100, file.Frames);
        Assert.Equal(0f, file.Peak(0, 3));
    }

    [Fact]
    public void The_sound_options_are_read_and_kept_to_game_runs()
    {
        var parsed = CommandLineParser.Parse(["--mute", "--audio-out", "out/fight.wav"]);
        Assert.True(parsed.Succeeded, parsed.Error);
        Assert.True(parsed.Options!.Mute);
        Assert.Equal(Path.GetFullPath("out/fight.wav"), parsed.Options.AudioOut);
        Assert.False(CommandLineParser.Parse(["--audio-out"]).Succeeded);
        Assert.False(CommandLineParser.Parse(["--mute=yes"]).Succeeded);
        Assert.False(CommandLineParser.Parse(["progress", "show", "--mute"]).Succeeded);
    }
}
