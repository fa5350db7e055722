/*
 * Checks the game's whole sound bank against the names in SoundCue: loudness, clipping, offset,
 * length, endings, variants, slow motion and volume group. The bank is synthesised once by
 * SoundSetFixture and shared by the test cases. Cues reads the names by reflection, so a cue added
 * to SoundCue joins the level checks by itself and fails there until the bank has a sound for it.
 */
using Ringline.Engine.Audio;

namespace Ringline.Game.Tests.sound;

public class SoundSetTests : IClassFixture<SoundSetFixture>
{
    private readonly SoundBank _bank;

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so synthesising here would
    /// repeat the work each time.
    /// </summary>
    public SoundSetTests(SoundSetFixture fixture) => _bank = fixture.Bank;

    public static TheoryData<string> Cues()
    {
        var names = new TheoryData<string>();
        // GetValue(null) works because the fields belong to the type, not to an instance; a public
        // field that is not a string would break the cast.
        foreach (var field in typeof(SoundCue).GetFields()) names.Add((string)field.GetValue(null)!);
        return names;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_sound_is_audible_within_its_length_without_clipping_or_dc(string name)
    {
        var sound = _bank.Find(name);
        Assert.NotNull(sound);
        for (int v = 0; v < sound.VariantCount; v++)
        {
            var recipe = sound.Variants[v];
            var clip = sound.Clip(v)!;
            float[] s = clip.Samples;
            // One sample of slack, 1 / SampleRate, allows for rounding the recipe's length to
            // whole samples.
            Assert.InRange(clip.Seconds, 0.01f, recipe.Seconds + 1f / clip.SampleRate);
            Assert.InRange(clip.Seconds, 0.01f, 10f);

            double sum = 0, mean = 0;
            float peak = 0f;
            foreach (float x in s)
            {
                sum += x * (double)x;
                mean += x;
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            // sum / Length is the mean square, so a factor of 10 already gives the RMS level in
            // decibels. The limit of -30 is a mean square of 0.001.
            double rmsDb = 10 * Math.Log10(sum / s.Length);
            mean /= s.Length;
            Assert.True(rmsDb > -30, $"{name} variant {v} is too quiet: {rmsDb:F1} dBFS");
            Assert.True(peak <= 1f, $"{name} variant {v} clips: peak {peak}");
            Assert.True(Math.Abs(mean) < 0.005, $"{name} variant {v} has a DC offset of {mean:F4}");
            // Loops are exempt because their last sample runs on into the first; a one-shot must
            // end near zero.
            if (!recipe.Loop) Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} variant {v} ends with a click");
        }
    }

    [Fact]
    public void The_set_has_exactly_the_named_cues_and_the_blow_has_three_variants()
    {
        var cues = typeof(SoundCue).GetFields().Select(f => (string)f.GetValue(null)!).ToList();
        // Both sides are sorted, as their orders need not agree; a missing, surplus or doubled
        // name still fails.
        Assert.Equal(cues.OrderBy(n => n), _bank.Sounds.Select(s => s.Name).OrderBy(n => n));
        Assert.True(_bank.Find(SoundCue.Blow)!.VariantCount >= 3);
        Assert.True(_bank.Find(SoundCue.HeavyBlow)!.Variants[0].Seconds > _bank.Find(SoundCue.Blow)!.Variants[0].Seconds);
    }

    [Theory]
    [InlineData(SoundCue.Blow, true)]
    [InlineData(SoundCue.Whoosh, true)]
    [InlineData(SoundCue.PickupPositive, true)]
    [InlineData(SoundCue.Click, false)]
    [InlineData(SoundCue.Coin, false)]
    [InlineData(SoundCue.CrowdBed, false)]
    [InlineData(SoundCue.FightMusic, false)]
    public void Game_sounds_follow_slow_motion_and_the_interface_and_the_music_do_not(string name, bool follows) =>
        Assert.Equal(follows, _bank.Find(name)!.FollowsTimeScale);

    [Theory]
    [InlineData(SoundCue.CrowdBed, SoundGroup.Effects)]
    [InlineData(SoundCue.Scribble, SoundGroup.Effects)]
    [InlineData(SoundCue.PracticeMusic, SoundGroup.Music)]
    [InlineData(SoundCue.FightMusic, SoundGroup.Music)]
    public void The_loops_loop_and_the_music_answers_to_the_music_volume(string name, SoundGroup group)
    {
        var sound = _bank.Find(name)!;
        Assert.True(sound.Loop);
        Assert.Equal(group, sound.Group);
    }
}
