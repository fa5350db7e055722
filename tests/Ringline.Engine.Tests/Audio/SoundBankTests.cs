/*
 * Checks that a SoundBank, synthesised directly or in the background, holds for each sound name
 * the same clips, in the same variant order, as the synthesizer gives for each recipe rendered
 * alone.
 */
using Ringline.Engine.Audio;

namespace Ringline.Engine.Tests.Audio;

public class SoundBankTests
{
    // Sounds of very different lengths, some with several variants, declared out of length order.
    private static SoundRecipe[] Recipes() =>
    [
        Recipe("tap", 0.05f, seed: 1),
        Recipe("crowd", 1.2f, seed: 2),
        Recipe("crowd", 0.9f, seed: 3),
        Recipe("swish", 0.2f, seed: 4),
        Recipe("swish", 0.3f, seed: 5),
        Recipe("swish", 0.1f, seed: 6),
        Recipe("bell", 0.6f, seed: 7),
    ];

    /// <summary>
    /// The seed also sets the sine's pitch, 340 Hz for seed 1 and 580 Hz for seed 7, so clips
    /// swapped between recipes could not compare equal.
    /// </summary>
    private static SoundRecipe Recipe(string name, float seconds, int seed) => new()
    {
        Name = name,
        Seed = seed,
        Layers = [new SoundLayer { Wave = Waveform.Noise, Length = seconds, Gain = 0.5f }, new SoundLayer { Wave = Waveform.Sine, Length = seconds * 0.5f, Frequency = 300f + seed * 40f }],
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_sound_gets_each_of_its_variants_as_rendered_alone(bool background)
    {
        var bank = new SoundBank(Recipes());
        if (background)
        {
            bank.StartSynthesis();
            Assert.True(bank.WaitUntilReady(TimeSpan.FromSeconds(30)), "the synthesis never finished");
        }
        else bank.Synthesize();

        Assert.True(bank.IsReady);
        // Recipes sharing a name become one sound, listed where that name first appears.
        Assert.Equal(["tap", "crowd", "swish", "bell"], bank.Sounds.Select(s => s.Name));
        long samples = 0;
        foreach (var sound in bank.Sounds)
        {
            // Filtering keeps declaration order, so recipes[v] is the one Clip(v) must match:
            // variant 1 of swish is the 0.3 s recipe.
            var recipes = Recipes().Where(r => r.Name == sound.Name).ToArray();
            Assert.Equal(recipes.Length, sound.VariantCount);
            for (int v = 0; v < recipes.Length; v++)
            {
                var alone = SoundSynthesizer.Render(recipes[v], SoundBank.SampleRate).Samples;
                var clip = sound.Clip(v);
                Assert.NotNull(clip);
                Assert.Equal(alone, clip!.Samples);
                samples += alone.Length;
            }
        }
        // The lengths added up above must equal the bank's own total, so no variant is counted
        // twice or missed.
        Assert.Equal(samples, bank.SynthesisedSamples);
        Assert.True(bank.SynthesisMilliseconds > 0);
    }
}
