/*
 * Checks the synthesizer's output directly as sample arrays: repeatable for a given seed,
 * normalised, free of offset, seamless when looped, and accurate in its fast sine and pitch
 * sweeps.
 */
using Ringline.Engine.Audio;

namespace Ringline.Engine.Tests.Audio;

public class SoundSynthesizerTests
{
    /// <summary>
    /// The layers last 0.6 s in a 0.5 s recipe, so they run 0.1 s past its end, as long as their
    /// attack and release. The loop tests rely on this overlap.
    /// </summary>
    private static SoundRecipe Noisy(bool loop) => new()
    {
        Name = "noisy",
        Loop = loop,
        Length = 0.5f,
        Seed = 5,
        Layers =
        [
            new SoundLayer { Wave = Waveform.Noise, Length = 0.6f, Attack = 0.1f, Release = 0.1f, Filter = FilterKind.BandPass, Cutoff = 800f, CutoffEnd = 2000f, TremoloRate = 4f, TremoloDepth = 0.5f },
            new SoundLayer { Wave = Waveform.Saw, Length = 0.6f, Attack = 0.1f, Release = 0.1f, Frequency = 110f, FrequencyEnd = 220f, Drive = 2f, Gain = 0.5f },
        ],
    };

    [Fact]
    public void The_same_recipe_gives_the_same_samples_and_another_seed_other_ones()
    {
        var a = SoundSynthesizer.Render(Noisy(loop: false), 44100).Samples;
        var b = SoundSynthesizer.Render(Noisy(loop: false), 44100).Samples;
        Assert.Equal(a, b);
        // Name, length and layers match the first recipe and Loop is left unset, so the seed alone
        // can account for different samples.
        var other = new SoundRecipe { Name = "noisy", Length = 0.5f, Seed = 6, Layers = Noisy(false).Layers };
        Assert.NotEqual(a, SoundSynthesizer.Render(other, 44100).Samples);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_is_at_full_scale_without_clipping_or_dc_and_as_long_as_its_recipe(bool loop)
    {
        var clip = SoundSynthesizer.Render(Noisy(loop), 44100);
        // 0.5 s at 44100 Hz is 22050 samples, one per frame, so the clip is mono and the layers'
        // extra 0.1 s does not lengthen it.
        Assert.Equal((int)(0.5f * 44100), clip.Samples.Length);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.9f, 1f);
        Assert.True(Math.Abs(clip.Samples.Average()) < 0.01, $"dc {clip.Samples.Average()}");
        // A one-shot has to end at silence or it would click; a loop runs on into its start and
        // need not.
        if (!loop) Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Fact]
    public void A_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var samples = SoundSynthesizer.Render(Noisy(loop: true), 44100).Samples;
        float seam = MathF.Abs(samples[0] - samples[^1]);
        // The seam is no bigger a step than the loop takes from sample to sample anyway.
        float largestStep = 0f;
        for (int i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        Assert.True(seam <= largestStep, $"seam {seam}, largest step {largestStep}");
    }

    /// <summary>
    /// The phase is given in turns, not radians: 0.25 is a quarter turn, where the sine is 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(0.999f)]
    public void The_fast_sine_is_the_sine(float phase) =>
        Assert.Equal(MathF.Sin(2f * MathF.PI * phase), SoundSynthesizer.Sine(phase), 3);

    [Fact]
    public void A_sweep_ends_at_its_target_pitch()
    {
        // Count zero crossings in the last tenth of a one-second sweep from 200 to 800 Hz.
        var recipe = new SoundRecipe { Name = "sweep", Layers = [new SoundLayer { Wave = Waveform.Sine, Length = 1f, Frequency = 200f, FrequencyEnd = 800f, Release = 0.001f }] };
        var s = SoundSynthesizer.Render(recipe, 44100).Samples;
        int crossings = 0;
        // Upward crossings come once per cycle. The window is 4360 samples, 0.099 s, and 760 Hz
        // over that gives about 75; the last 50 samples, where the release fades the tone, are
        // left out.
        for (int i = s.Length - 4410; i < s.Length - 50; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        Assert.InRange(crossings, 70, 80); // about 760 Hz over the last tenth of a second
    }
}
