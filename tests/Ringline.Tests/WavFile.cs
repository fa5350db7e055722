/*
 * Walks the chunks of a WAV file into one array of samples, then measures loudness over stretches
 * of it. Read is the way in and checks the format with test assertions, so a file of another kind
 * fails the calling test. Peak and Rms take their samples from Span, which turns seconds into
 * array positions, and QuietestRms compares Rms over successive windows.
 */
namespace Ringline.Tests;

/// <summary>A PCM WAV file read whole: its format and its samples as -1..1, interleaved.</summary>
internal sealed class WavFile
{
    public int Channels { get; private init; }
    public int SampleRate { get; private init; }
    public int BitsPerSample { get; private init; }
    public float[] Samples { get; private init; } = [];
    public int Frames => Samples.Length / Math.Max(1, Channels);

    public static WavFile Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        int at = 12, channels = 0, rate = 0, bits = 0;
        // Each chunk is a 4-byte id, a 4-byte size and its body, so unknown ids are stepped over
        // by size.
        while (at + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BitConverter.ToInt32(b, at + 4);
            if (id == "fmt ")
            {
                Assert.Equal(1, BitConverter.ToInt16(b, at + 8)); // PCM
                channels = BitConverter.ToInt16(b, at + 10);
                rate = BitConverter.ToInt32(b, at + 12);
                bits = BitConverter.ToInt16(b, at + 22);
            }
            else if (id == "data")
            {
                // Also fails when no fmt chunk came before the data, since bits is then still 0.
                Assert.Equal(16, bits);
                Assert.True(at + 8 + size <= b.Length, "the data chunk runs past the end of the file");
                var samples = new float[size / 2];
                // -32768 becomes -1 and 16384 becomes 0.5.
                for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(b, at + 8 + 2 * i) / 32768f;
                return new WavFile { Channels = channels, SampleRate = rate, BitsPerSample = bits, Samples = samples };
            }
            at += 8 + size;
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    /// <summary>The largest sample of any channel between two times in seconds.</summary>
    public float Peak(double from, double to)
    {
        float peak = 0f;
        foreach (float s in Span(from, to)) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public double Rms(double from, double to)
    {
        var span = Span(from, to);
        double sum = 0;
        foreach (float s in span) sum += s * (double)s;
        // An empty span gives 0 instead of dividing by zero.
        return Math.Sqrt(sum / Math.Max(1, span.Length));
    }

    /// <summary>The level of the quietest stretch of <paramref name="window"/> seconds between two times: the background.</summary>
    public double QuietestRms(double from, double to, double window)
    {
        double quietest = double.MaxValue;
        // The 1e-9 keeps rounding in t from dropping the last full window; a shorter remainder is
        // not measured.
        for (double t = from; t + window <= to + 1e-9; t += window) quietest = Math.Min(quietest, Rms(t, t + window));
        return quietest == double.MaxValue ? 0 : quietest;
    }

    private ReadOnlySpan<float> Span(double from, double to)
    {
        // Clamping makes times outside the file, or a reversed pair, give a shorter or empty span.
        // In stereo at 48000 Hz, 0.5 to 1 s is frames 24000 to 48000: 48000 samples from index
        // 48000.
        int a = Math.Clamp((int)(from * SampleRate), 0, Frames), z = Math.Clamp((int)(to * SampleRate), a, Frames);
        return Samples.AsSpan(a * Channels, (z - a) * Channels);
    }
}
