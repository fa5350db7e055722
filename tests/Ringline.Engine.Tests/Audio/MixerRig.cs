using Ringline.Engine.Audio;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Audio;

/// <summary>An audio system with a few plain test sounds, synthesised, connected, and rendered by the test.</summary>
internal sealed class MixerRig
{
    public const string Blow = "blow";        // a loud burst with room for 32 at once
    public const string Tone = "tone";        // a loud 440 Hz burst that follows the time scale, 4 voices
    public const string Beep = "beep";        // the same burst as an interface sound
    public const string Hum = "hum";          // a steady loop of the effects group
    public const string Song = "song";        // a steady music loop
    public const string Other = "other";      // another steady music loop, a fifth higher

    public readonly GameTime Time = new();
    public readonly SettingsFile Settings = SettingsFile.InMemory();
    public readonly AudioSystem Audio;

    public MixerRig(bool connect = true)
    {
        var bank = new SoundBank(
        [
            Burst(Blow, followsTime: true, voices: 32),
            Burst(Tone, followsTime: true),
            Burst(Beep, followsTime: false),
            Steady(Hum, SoundGroup.Effects, 330f, voices: 64),
            Steady(Song, SoundGroup.Music, 220f),
            Steady(Other, SoundGroup.Music, 330f),
        ]);
        bank.Synthesize();
        Audio = new AudioSystem(bank, Time, Log.InMemory());
        Audio.FollowSettings(Settings);
        if (connect) Audio.Connect();
    }

    public AudioMixer Mixer => Audio.Mixer;

    private static SoundRecipe Burst(string name, bool followsTime, int voices = 4) => new()
    {
        Name = name,
        FollowsTimeScale = followsTime,
        MaxVoices = voices,
        Layers = [new SoundLayer { Wave = Waveform.Sine, Frequency = 440f, Length = 0.2f, Attack = 0.001f, Release = 0.005f }],
    };

    private static SoundRecipe Steady(string name, SoundGroup group, float frequency, int voices = 1) => new()
    {
        Name = name,
        Group = group,
        MaxVoices = voices,
        Loop = true,
        Length = 0.5f,
        Volume = 0.5f,
        Layers = [new SoundLayer { Wave = Waveform.Sine, Frequency = frequency, Length = 0.6f, Attack = 0.1f, Release = 0.1f }],
    };

    /// <summary>Renders this many seconds and returns the interleaved stereo samples.</summary>
    public float[] Render(double seconds)
    {
        var samples = new float[(int)(seconds * AudioMixer.SampleRate) * AudioMixer.Channels];
        Mixer.Render(samples);
        return samples;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    /// <summary>Seconds from the start to the last frame louder than a whisper.</summary>
    public static double SoundingSeconds(float[] samples)
    {
        for (int i = samples.Length - 1; i >= 0; i--)
            if (MathF.Abs(samples[i]) > 1e-3f) return i / (double)AudioMixer.Channels / AudioMixer.SampleRate;
        return 0;
    }
}
