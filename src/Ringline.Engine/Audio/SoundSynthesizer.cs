using System.Runtime.CompilerServices;

namespace Ringline.Engine.Audio;

/// <summary>
/// Renders recipes into clips: every layer is added into one buffer, what a loop's layers play past its end is
/// wrapped round onto its start (notes ring on over the seam; a sustained layer that fades out past the end as it
/// faded in at the start cross-fades with itself), the DC is taken out and the clip is brought to full scale. Pure
/// and deterministic: the same recipe gives the same samples.
/// </summary>
public static class SoundSynthesizer
{
    private const float TwoPi = MathF.PI * 2f;

    // How often a sweeping filter recomputes its coefficients; tan() per sample would dominate the cost.
    private const int FilterUpdateInterval = 32;

    public static SoundClip Render(SoundRecipe recipe, int sampleRate)
    {
        int length = Math.Max(1, (int)(recipe.Seconds * sampleRate));
        int end = length;
        if (recipe.Loop)
            foreach (var layer in recipe.Layers) end = Math.Max(end, (int)((layer.Start + layer.Length) * sampleRate) + 1);
        var buffer = new float[end];
        for (int i = 0; i < recipe.Layers.Length; i++)
            RenderLayer(recipe.Layers[i], buffer, sampleRate, unchecked(recipe.Seed * 7919 + i * 104729 + 1));

        float[] samples = buffer;
        if (recipe.Loop)
        {
            samples = new float[length];
            for (int i = 0; i < end; i++) samples[i % length] += buffer[i];
        }
        RemoveDc(samples, sampleRate, recipe.Loop);
        Normalise(samples);
        return new SoundClip(recipe.Name, samples, sampleRate, recipe.Loop);
    }

    // Compiled optimised from the first call: synthesis runs once, at start-up, before tiered compilation would get to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderLayer(SoundLayer layer, float[] into, int sampleRate, int seed)
    {
        int first = (int)(layer.Start * sampleRate);
        int count = Math.Min((int)(layer.Length * sampleRate), into.Length - first);
        if (first < 0 || count <= 0 || layer.Gain == 0f) return;

        float dt = 1f / sampleRate;
        uint noise = (uint)seed | 1u;
        float held = 0f;

        // Pitch: an exponential sweep as a per-sample factor.
        float frequency = layer.Frequency;
        int sweepSamples = layer.FrequencyEnd > 0f
            ? Math.Max(1, (int)((layer.SweepTime > 0f ? layer.SweepTime : layer.Length) * sampleRate))
            : 0;
        float sweepStep = sweepSamples > 0 ? MathF.Pow(layer.FrequencyEnd / layer.Frequency, 1f / sweepSamples) : 1f;

        // Envelope.
        int attack = Math.Max(1, (int)(layer.Attack * sampleRate));
        int release = Math.Max(1, Math.Min(count, (int)(layer.Release * sampleRate)));
        float decayStep = layer.Decay > 0f ? MathF.Exp(-dt / layer.Decay) : 1f;
        float level = 1f;

        // Filter (a state-variable filter, so low, band and high pass come from one structure).
        float cutoff = layer.Cutoff;
        float cutoffStep = layer.CutoffEnd > 0f ? MathF.Pow(layer.CutoffEnd / layer.Cutoff, 1f / count) : 1f;
        float k = 1f / MathF.Max(0.05f, layer.Resonance);
        float a1 = 0f, a2 = 0f, a3 = 0f, ic1 = 0f, ic2 = 0f;

        float drive = layer.Drive;
        float driveNorm = drive > 0f ? 1f / SoftClip(1f + drive) : 1f;
        float vibratoFactor = layer.VibratoDepth * 0.057762265f; // semitones to a frequency ratio, near enough
        float vibratoStep = layer.VibratoRate * dt, tremoloStep = layer.TremoloRate * dt;
        float phase = 0f, holdPhase = 1f, vibratoPhase = 0f, tremoloPhase = 0.75f; // tremolo starts at its loudest
        bool vibrato = layer.VibratoDepth != 0f, tremolo = layer.TremoloDepth > 0f;
        float tremoloHalf = layer.TremoloDepth * 0.5f;
        var wave = layer.Wave;
        var filter = layer.Filter;

        for (int i = 0; i < count; i++)
        {
            float f = frequency;
            if (vibrato)
            {
                f *= 1f + vibratoFactor * Sine(vibratoPhase);
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1f) vibratoPhase -= 1f;
            }

            float v;
            switch (wave)
            {
                case Waveform.Sine: v = Sine(phase); break;
                case Waveform.Triangle: v = 4f * MathF.Abs(phase - 0.5f) - 1f; break;
                case Waveform.Square: v = phase < 0.5f ? 1f : -1f; break;
                case Waveform.Saw: v = 2f * phase - 1f; break;
                case Waveform.Noise: v = NextNoise(ref noise); break;
                default:
                    holdPhase += f * dt;
                    if (holdPhase >= 1f)
                    {
                        holdPhase -= MathF.Floor(holdPhase);
                        held = NextNoise(ref noise);
                    }
                    v = held;
                    break;
            }
            phase += f * dt;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            if (i < sweepSamples) frequency *= sweepStep;

            if (filter != FilterKind.None)
            {
                if ((i & (FilterUpdateInterval - 1)) == 0)
                {
                    float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
                    float g = MathF.Tan(MathF.PI * fc / sampleRate);
                    a1 = 1f / (1f + g * (g + k));
                    a2 = g * a1;
                    a3 = g * a2;
                }
                float v3 = v - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                v = filter == FilterKind.LowPass ? v2 : filter == FilterKind.BandPass ? v1 * k : v - k * v1 - v2;
                cutoff *= cutoffStep;
            }

            if (drive > 0f) v = SoftClip(v * (1f + drive)) * driveNorm;

            float envelope;
            if (i < attack) envelope = i / (float)attack;
            else
            {
                envelope = level;
                level *= decayStep;
            }
            int left = count - i;
            if (left < release) envelope *= left / (float)release;
            if (tremolo)
            {
                envelope *= 1f - tremoloHalf * (1f + Sine(tremoloPhase));
                tremoloPhase += tremoloStep;
                if (tremoloPhase >= 1f) tremoloPhase -= 1f;
            }

            into[first + i] += v * envelope * layer.Gain;
        }
    }

    /// <summary>sin(2π·phase) for a phase in 0..1, by a polynomial good to about 1e-4: the cost of a few multiplies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Sine(float phase)
    {
        // Fold to a quarter wave: t in -1..1 stands for an angle of t·π/2.
        float t = phase < 0.5f ? 1f - 4f * MathF.Abs(phase - 0.25f) : 4f * MathF.Abs(phase - 0.75f) - 1f;
        float t2 = t * t;
        return t * (1.5707963f - t2 * (0.6459641f - t2 * (0.0796926f - t2 * 0.0046818f)));
    }

    /// <summary>A smooth saturation close to tanh, without its cost.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    // xorshift32 to -1..1.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    // A one-pole high pass well below hearing: a clip ends where it started, at rest. Loops run it twice, so the
    // filter has settled by the second pass and the seam stays smooth.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RemoveDc(float[] samples, int sampleRate, bool loop)
    {
        float r = 1f - (TwoPi * 15f / sampleRate);
        float x1 = 0f, y1 = 0f;
        if (loop)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                float x = samples[i];
                y1 = x - x1 + r * y1;
                x1 = x;
            }
        }
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            samples[i] = y;
        }
        if (loop) return;
        // A short fade at the very end: the high pass may leave the last sample just off zero.
        int tail = Math.Min(samples.Length, sampleRate / 500);
        for (int i = 0; i < tail; i++) samples[samples.Length - 1 - i] *= i / (float)tail;
    }

    private static void Normalise(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak < 1e-6f) return;
        float scale = 0.98f / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }
}
