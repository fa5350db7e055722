/*
 * Describes sounds as data and plays nothing itself: CreateBank hands the list from Recipes to a
 * new SoundBank, and each entry of that list comes from one builder method. A builder returns a
 * recipe whose layers give start and length in seconds and pitch in hertz, with Note turning MIDI
 * numbers into hertz. Short sounds write their layers out, while chimes, bells and music collect
 * them in a list, and the music passes that list to the drum and note helpers, which append to it.
 * The builders share no state, so they can be called in any order. In a looped recipe a tremolo
 * rate times the loop length should stay whole, or the volume jumps at the seam: the pen's 12.5 ×
 * 1.2 s gives 15 swings.
 */
using Ringline.Engine.Audio;

namespace Ringline.Game;

/// <summary>
/// The game's sound set, every sound a small recipe of oscillators, noise, envelopes, filters and sweeps. Blows,
/// whooshes, throws and pickups follow the game's time scale (slow motion slows and lowers them); the bells, the
/// crowd, the interface and the music keep their own time.
/// </summary>
public static class GameSounds
{
    /// <summary>A bank of the whole set, declared and not yet synthesised.</summary>
    public static SoundBank CreateBank() => new(Recipes());

    /// <summary>
    /// Builds a new list with new recipes on each call, so a caller may change its copy without
    /// touching another's.
    /// </summary>
    public static List<SoundRecipe> Recipes()
    {
        // A name may occur more than once: the three Blow entries share one cue and so do the two
        // BagPunch entries, which makes them variants of one sound. They differ in seed and pitch,
        // so anything that looks recipes up by name has to expect several. The body value sets the
        // thump: 150 Hz falls to 150 × 0.38 = 57 Hz, and 118 Hz to about 45 Hz.
        var set = new List<SoundRecipe>
        {
            Blow(seed: 11, body: 150f, smack: 1700f),
            Blow(seed: 12, body: 118f, smack: 2300f),
            Blow(seed: 13, body: 172f, smack: 1250f),
            HeavyBlow(),
            Whoosh(),
            BlockThrow(),
            PickupPositive(),
            PickupNegative(),
            Bell(SoundCue.BellStart, strikes: [0f, 0.3f], ring: 0.55f, length: 1.9f),
            Bell(SoundCue.BellEnd, strikes: [0f], ring: 0.9f, length: 2.6f),
            CountdownTick(),
            CrowdBed(),
            CrowdRoar(),
            KnockOutBoom(),
            Scribble(),
            InkLow(),
            InkOut(),
            BagPunch(seed: 21, body: 98f),
            BagPunch(seed: 22, body: 84f),
            Coin(),
            InkGain(),
            Upgrade(),
            NotEnoughCoins(),
            Click(),
            WinFanfare(),
            LostSting(),
            PracticeMusic(),
            FightMusic(),
        };
        return set;
    }

    /// <summary>The frequency of a note by its MIDI number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // ----- the fight -----

    // A low thump that drops in pitch, a band of noise for the smack of the glove, a short crack on top.
    private static SoundRecipe Blow(int seed, float body, float smack) => new()
    {
        Name = SoundCue.Blow,
        Volume = 0.8f,
        FollowsTimeScale = true,
        MaxVoices = 4,
        PitchSpread = 1.2f,
        VolumeSpread = 0.12f,
        Seed = seed,
        Layers =
        [
            new() { Wave = Waveform.Sine, Length = 0.24f, Frequency = body, FrequencyEnd = body * 0.38f, SweepTime = 0.1f, Attack = 0.001f, Decay = 0.065f, Drive = 2f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 0.14f, Filter = FilterKind.BandPass, Cutoff = smack, CutoffEnd = smack * 0.35f, Resonance = 1.1f, Attack = 0.0005f, Decay = 0.035f, Gain = 2.4f },
            new() { Wave = Waveform.Triangle, Length = 0.08f, Frequency = body * 2.1f, FrequencyEnd = body * 1.2f, Attack = 0.0005f, Decay = 0.02f, Gain = 0.45f },
            new() { Wave = Waveform.Noise, Length = 0.03f, Filter = FilterKind.HighPass, Cutoff = 3500f, Attack = 0.0003f, Decay = 0.007f, Gain = 0.6f },
        ],
    };

    /// <summary>
    /// Built like Blow but longer and deeper: the thump falls from 125 to 34 Hz over 0.28 s instead
    /// of 0.1 s, and its decay is 0.17 s against 0.065 s. Stepped noise takes the place of the
    /// triangle knock and adds grit. There is a single variant and no pitch or volume spread is set
    /// here.
    /// </summary>
    private static SoundRecipe HeavyBlow() => new()
    {
        Name = SoundCue.HeavyBlow,
        Volume = 0.85f,
        FollowsTimeScale = true,
        MaxVoices = 2,
        Seed = 14,
        Layers =
        [
            new() { Wave = Waveform.Sine, Length = 0.75f, Frequency = 125f, FrequencyEnd = 34f, SweepTime = 0.28f, Attack = 0.001f, Decay = 0.17f, Drive = 3f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 0.32f, Filter = FilterKind.BandPass, Cutoff = 1500f, CutoffEnd = 260f, Resonance = 0.9f, Attack = 0.0005f, Decay = 0.055f, Gain = 1.8f },
            new() { Wave = Waveform.SteppedNoise, Frequency = 1300f, Length = 0.2f, Filter = FilterKind.LowPass, Cutoff = 2600f, Attack = 0.001f, Decay = 0.04f, Gain = 0.5f },
            new() { Wave = Waveform.Noise, Length = 0.05f, Filter = FilterKind.HighPass, Cutoff = 3000f, Attack = 0.0003f, Decay = 0.01f, Gain = 0.6f },
        ],
    };

    // Air cut by the glove: noise through a resonant band that sweeps up as the arm comes through.
    private static SoundRecipe Whoosh() => new()
    {
        Name = SoundCue.Whoosh,
        Volume = 0.4f,
        FollowsTimeScale = true,
        MaxVoices = 4,
        PitchSpread = 2f,
        VolumeSpread = 0.15f,
        Seed = 31,
        Layers =
        [
            new() { Wave = Waveform.Noise, Length = 0.22f, Filter = FilterKind.BandPass, Cutoff = 380f, CutoffEnd = 2600f, Resonance = 1.8f, Attack = 0.1f, Decay = 0.045f, Release = 0.05f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 0.2f, Filter = FilterKind.BandPass, Cutoff = 800f, CutoffEnd = 4200f, Resonance = 3f, Attack = 0.11f, Decay = 0.03f, Release = 0.05f, Gain = 0.5f },
        ],
    };

    /// <summary>
    /// A slower, lower relative of Whoosh: the noise band climbs from 260 to 1500 Hz over 0.34 s
    /// and takes 0.13 s to reach full level, so it swells instead of striking. The quiet sine
    /// rising from 300 to 560 Hz gives the start a hint of pitch.
    /// </summary>
    private static SoundRecipe BlockThrow() => new()
    {
        Name = SoundCue.BlockThrow,
        Volume = 0.42f,
        FollowsTimeScale = true,
        MaxVoices = 3,
        PitchSpread = 1.5f,
        Seed = 32,
        Layers =
        [
            new() { Wave = Waveform.Noise, Length = 0.34f, Filter = FilterKind.BandPass, Cutoff = 260f, CutoffEnd = 1500f, Resonance = 1.4f, Attack = 0.13f, Decay = 0.08f, Release = 0.08f, Gain = 1f },
            new() { Wave = Waveform.Sine, Length = 0.1f, Frequency = 300f, FrequencyEnd = 560f, Attack = 0.01f, Decay = 0.05f, Gain = 0.2f },
        ],
    };

    // A rising chime: four bell-like notes of a major chord, each with a faint octave.
    private static SoundRecipe PickupPositive()
    {
        // Two layers per note, eight in all, are collected here because each start time and
        // frequency is computed from the note's index.
        var layers = new List<SoundLayer>();
        // MIDI numbers for E5, G5, C6 and E6, a C major chord with its third at the bottom, about
        // 659, 784, 1047 and 1319 Hz.
        int[] notes = [76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes enter 0.06 s apart, at 0, 0.06, 0.12 and 0.18 s, while each sine lasts 0.5 s.
            // They therefore ring together as a chord, and the last one ends at 0.68 s.
            float f = Note(notes[i]), at = i * 0.06f;
            layers.Add(new() { Wave = Waveform.Sine, Start = at, Length = 0.5f, Frequency = f, Attack = 0.002f, Decay = 0.18f, Gain = 0.8f });
            // Doubling the frequency gives the octave. It is quieter and ends after 0.2 s, so it
            // brightens the start of the note and leaves the sine to ring alone.
            layers.Add(new() { Wave = Waveform.Triangle, Start = at, Length = 0.2f, Frequency = f * 2f, Attack = 0.002f, Decay = 0.06f, Gain = 0.2f });
        }
        return new() { Name = SoundCue.PickupPositive, Volume = 0.5f, FollowsTimeScale = true, MaxVoices = 3, Layers = layers.ToArray() };
    }

    // A low, falling, wobbling buzz.
    private static SoundRecipe PickupNegative() => new()
    {
        Name = SoundCue.PickupNegative,
        Volume = 0.5f,
        FollowsTimeScale = true,
        MaxVoices = 3,
        Layers =
        [
            new() { Wave = Waveform.Saw, Length = 0.45f, Frequency = 146f, FrequencyEnd = 98f, Filter = FilterKind.LowPass, Cutoff = 1200f, Resonance = 2f, Drive = 1.5f, TremoloRate = 16f, TremoloDepth = 0.7f, Attack = 0.01f, Decay = 0.3f, Release = 0.05f, Gain = 1f },
            new() { Wave = Waveform.Square, Length = 0.45f, Frequency = 73f, FrequencyEnd = 49f, Filter = FilterKind.LowPass, Cutoff = 600f, Attack = 0.01f, Decay = 0.3f, Release = 0.05f, Gain = 0.5f },
        ],
    };

    // The ring bell: the inharmonic partials of struck metal, each dying at its own rate, and the click of the hammer.
    private static SoundRecipe Bell(string name, float[] strikes, float ring, float length)
    {
        (float Ratio, float Gain, float Decay)[] partials =
        [
            (1f, 1f, 1f), (2f, 0.55f, 0.7f), (2.76f, 0.5f, 0.5f), (4.07f, 0.3f, 0.35f), (5.43f, 0.25f, 0.25f), (6.8f, 0.18f, 0.18f), (8.2f, 0.1f, 0.12f),
        ];
        // In hertz; each partial is this times its ratio, so 2.76 gives about 2042 Hz and 8.2
        // gives 6068 Hz. Changing it moves the whole bell and keeps its character, which lies in
        // the ratios.
        const float fundamental = 740f;
        var layers = new List<SoundLayer>();
        // Each strike adds the full set of seven partials and one hammer click, so the start bell
        // with two strikes has 16 layers and the end bell has 8. A strike time must be below the
        // length, or the partials would get a zero or negative duration.
        foreach (float at in strikes)
        {
            // A partial lasts 3.5 times its decay but is cut where the recipe ends. For the start
            // bell's second strike the lowest partial would last 0.55 × 3.5 = 1.925 s and gets 1.9
            // - 0.3 = 1.6 s. The next one needs only about 1.35 s and is not cut. High partials
            // have the smallest decay factors, so the ring grows duller as it fades.
            foreach (var p in partials)
                layers.Add(new() { Wave = Waveform.Sine, Start = at, Length = MathF.Min(length - at, ring * p.Decay * 3.5f), Frequency = fundamental * p.Ratio, Attack = 0.001f, Decay = ring * p.Decay, Release = 0.05f, Gain = p.Gain });
            layers.Add(new() { Wave = Waveform.Noise, Start = at, Length = 0.02f, Filter = FilterKind.HighPass, Cutoff = 5000f, Attack = 0.0003f, Decay = 0.003f, Gain = 0.6f });
        }
        // The length is given outright and matches the cut made on the partials, so no partial
        // runs past the end of the recipe.
        return new() { Name = name, Volume = 0.6f, MaxVoices = 2, Length = length, Layers = layers.ToArray() };
    }

    /// <summary>
    /// The triangle sits an octave above the 1000 Hz sine and the 10 ms noise burst gives a hard
    /// edge. The whole tick is over in 0.1 s, which keeps ticks apart when they follow one another
    /// in a countdown.
    /// </summary>
    private static SoundRecipe CountdownTick() => new()
    {
        Name = SoundCue.CountdownTick,
        Volume = 0.5f,
        MaxVoices = 2,
        Layers =
        [
            new() { Wave = Waveform.Sine, Length = 0.1f, Frequency = 1000f, Attack = 0.001f, Decay = 0.028f, Gain = 1f },
            new() { Wave = Waveform.Triangle, Length = 0.05f, Frequency = 2000f, Attack = 0.001f, Decay = 0.01f, Gain = 0.3f },
            new() { Wave = Waveform.Noise, Length = 0.01f, Filter = FilterKind.HighPass, Cutoff = 3000f, Attack = 0.0003f, Decay = 0.002f, Gain = 0.3f },
        ],
    };

    // The crowd's murmur: bands of noise breathing at rates that fit the loop a whole number of times.
    private static SoundRecipe CrowdBed() => new()
    {
        Name = SoundCue.CrowdBed,
        Volume = 0.55f,
        Loop = true,
        Length = 4f,
        MaxVoices = 1,
        Seed = 41,
        Layers =
        [
            new() { Wave = Waveform.Noise, Length = 4.25f, Filter = FilterKind.LowPass, Cutoff = 700f, Resonance = 0.7f, TremoloRate = 0.25f, TremoloDepth = 0.3f, Attack = 0.25f, Release = 0.25f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 4.25f, Filter = FilterKind.BandPass, Cutoff = 900f, Resonance = 2.5f, TremoloRate = 4.25f, TremoloDepth = 0.6f, Attack = 0.25f, Release = 0.25f, Gain = 0.8f },
            new() { Wave = Waveform.Noise, Length = 4.25f, Filter = FilterKind.BandPass, Cutoff = 1500f, Resonance = 3f, TremoloRate = 6f, TremoloDepth = 0.6f, Attack = 0.25f, Release = 0.25f, Gain = 0.5f },
        ],
    };

    /// <summary>
    /// A single swell, where CrowdBed is a loop: the two noise bands take about 0.3 s to rise, and
    /// the longer one ends at 2.8 s. The two sines are whistles out of the crowd, from 0.4 to 1.1 s
    /// and from 0.9 to 1.5 s. Their gains of 0.05 and 0.04 are tiny because a pure tone stands out
    /// from noise far more than its level suggests.
    /// </summary>
    private static SoundRecipe CrowdRoar() => new()
    {
        Name = SoundCue.CrowdRoar,
        Volume = 0.7f,
        MaxVoices = 1,
        Seed = 42,
        Layers =
        [
            new() { Wave = Waveform.Noise, Length = 2.8f, Filter = FilterKind.LowPass, Cutoff = 1100f, Resonance = 0.8f, Attack = 0.3f, Decay = 1.3f, Release = 0.6f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 2.5f, Filter = FilterKind.BandPass, Cutoff = 1800f, Resonance = 1.2f, TremoloRate = 7f, TremoloDepth = 0.4f, Attack = 0.25f, Decay = 1f, Release = 0.5f, Gain = 0.7f },
            new() { Wave = Waveform.Sine, Start = 0.4f, Length = 0.7f, Frequency = 2300f, VibratoRate = 5.5f, VibratoDepth = 1.5f, Attack = 0.05f, Decay = 0.4f, Release = 0.1f, Gain = 0.05f },
            new() { Wave = Waveform.Sine, Start = 0.9f, Length = 0.6f, Frequency = 2800f, FrequencyEnd = 2500f, VibratoRate = 6f, VibratoDepth = 1f, Attack = 0.05f, Decay = 0.3f, Release = 0.1f, Gain = 0.04f },
        ],
    };

    // The slow-motion boom of a knock-out: a sub-bass drop with a rumble under it.
    private static SoundRecipe KnockOutBoom() => new()
    {
        Name = SoundCue.KnockOutBoom,
        Volume = 0.8f,
        MaxVoices = 1,
        Seed = 43,
        Layers =
        [
            new() { Wave = Waveform.Sine, Length = 2.2f, Frequency = 72f, FrequencyEnd = 27f, SweepTime = 1.5f, Attack = 0.005f, Decay = 0.8f, Release = 0.3f, Drive = 1.2f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 1.5f, Filter = FilterKind.LowPass, Cutoff = 420f, CutoffEnd = 60f, Attack = 0.002f, Decay = 0.4f, Release = 0.3f, Gain = 1.4f },
            new() { Wave = Waveform.Sine, Length = 0.6f, Frequency = 150f, FrequencyEnd = 50f, Attack = 0.002f, Decay = 0.2f, Gain = 0.4f },
        ],
    };

    // A pen on paper: gritty held noise scratching in short strokes; its volume follows the drawing speed.
    private static SoundRecipe Scribble() => new()
    {
        Name = SoundCue.Scribble,
        Volume = 0.3f,
        Loop = true,
        Length = 1.2f,
        MaxVoices = 1,
        Seed = 51,
        Layers =
        [
            new() { Wave = Waveform.SteppedNoise, Frequency = 3200f, Length = 1.3f, Filter = FilterKind.BandPass, Cutoff = 3000f, Resonance = 2.5f, TremoloRate = 12.5f, TremoloDepth = 0.7f, Attack = 0.1f, Release = 0.1f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 1.3f, Filter = FilterKind.BandPass, Cutoff = 6000f, Resonance = 1.5f, TremoloRate = 25f / 3f, TremoloDepth = 0.5f, Attack = 0.1f, Release = 0.1f, Gain = 0.25f },
        ],
    };

    /// <summary>
    /// Two equal beeps of 0.07 s. The second starts at 0.13 s, which leaves 0.06 s of silence
    /// between them; without that gap they would be heard as one longer beep.
    /// </summary>
    private static SoundRecipe InkLow() => new()
    {
        Name = SoundCue.InkLow,
        Volume = 0.35f,
        MaxVoices = 1,
        Layers =
        [
            new() { Wave = Waveform.Square, Length = 0.07f, Frequency = 880f, Filter = FilterKind.LowPass, Cutoff = 2400f, Attack = 0.002f, Decay = 0.05f, Gain = 1f },
            new() { Wave = Waveform.Square, Start = 0.13f, Length = 0.07f, Frequency = 880f, Filter = FilterKind.LowPass, Cutoff = 2400f, Attack = 0.002f, Decay = 0.05f, Gain = 1f },
        ],
    };

    /// <summary>
    /// The sine slides down more than two octaves, from 700 to 140 Hz, in 0.5 s of its 0.6 s. The
    /// low saw enters at 0.1 s and lasts 0.5 s, so both layers end together at 0.6 s with the same
    /// release. Change one layer's timing and the other has to follow to keep that common ending.
    /// </summary>
    private static SoundRecipe InkOut() => new()
    {
        Name = SoundCue.InkOut,
        Volume = 0.55f,
        MaxVoices = 1,
        Layers =
        [
            new() { Wave = Waveform.Sine, Length = 0.6f, Frequency = 700f, FrequencyEnd = 140f, SweepTime = 0.5f, VibratoRate = 9f, VibratoDepth = 1f, Attack = 0.005f, Decay = 0.4f, Release = 0.08f, Gain = 1f },
            new() { Wave = Waveform.Saw, Start = 0.1f, Length = 0.5f, Frequency = 98f, Filter = FilterKind.LowPass, Cutoff = 800f, Drive = 1f, Attack = 0.01f, Decay = 0.3f, Release = 0.08f, Gain = 0.4f },
        ],
    };

    // ----- the practice scene -----

    private static SoundRecipe BagPunch(int seed, float body) => new()
    {
        Name = SoundCue.BagPunch,
        Volume = 0.55f,
        FollowsTimeScale = true,
        MaxVoices = 3,
        PitchSpread = 1.5f,
        VolumeSpread = 0.1f,
        Seed = seed,
        Layers =
        [
            new() { Wave = Waveform.Sine, Length = 0.3f, Frequency = body, FrequencyEnd = body * 0.5f, SweepTime = 0.1f, Attack = 0.001f, Decay = 0.09f, Drive = 1.5f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 0.1f, Filter = FilterKind.BandPass, Cutoff = 800f, CutoffEnd = 350f, Resonance = 0.8f, Attack = 0.0005f, Decay = 0.025f, Gain = 1.4f },
            new() { Wave = Waveform.Noise, Length = 0.03f, Filter = FilterKind.HighPass, Cutoff = 2500f, Attack = 0.0003f, Decay = 0.006f, Gain = 0.35f },
        ],
    };

    /// <summary>
    /// Two notes, about B5 and E6, a fourth apart. The second starts at 0.07 s, 10 ms before the
    /// first ends, so there is no gap between them. practiceManager plays this for each paid punch
    /// and one coin lasts 0.42 s, so quick punches overlap; four voices leave room for that. The
    /// pitch spread is kept small, as a wide one would put overlapping coins out of tune.
    /// </summary>
    private static SoundRecipe Coin() => new()
    {
        Name = SoundCue.Coin,
        Volume = 0.2f,
        MaxVoices = 4,
        PitchSpread = 0.2f,
        Layers =
        [
            new() { Wave = Waveform.Square, Length = 0.08f, Frequency = 988f, Filter = FilterKind.LowPass, Cutoff = 6000f, Attack = 0.001f, Release = 0.005f, Gain = 0.8f },
            new() { Wave = Waveform.Square, Start = 0.07f, Length = 0.35f, Frequency = 1319f, Filter = FilterKind.LowPass, Cutoff = 6000f, Attack = 0.001f, Decay = 0.12f, Gain = 0.8f },
        ],
    };

    // Two rising bubbles.
    private static SoundRecipe InkGain() => new()
    {
        Name = SoundCue.InkGain,
        Volume = 0.15f,
        MaxVoices = 2,
        PitchSpread = 1f,
        Layers =
        [
            new() { Wave = Waveform.Sine, Length = 0.14f, Frequency = 280f, FrequencyEnd = 950f, SweepTime = 0.1f, Attack = 0.003f, Decay = 0.06f, Gain = 1f },
            new() { Wave = Waveform.Sine, Start = 0.07f, Length = 0.12f, Frequency = 420f, FrequencyEnd = 1400f, SweepTime = 0.08f, Attack = 0.003f, Decay = 0.05f, Gain = 0.7f },
        ],
    };

    /// <summary>
    /// Played by the ink and stamina upgrades once the price has been taken. It uses the same
    /// scheme as PickupPositive with the waves swapped: the triangle carries the note and a quieter
    /// sine adds the octave.
    /// </summary>
    private static SoundRecipe Upgrade()
    {
        var layers = new List<SoundLayer>();
        // C5, E5, G5, C6 and E6: the pickup's chord with a C added below, so the run starts on the
        // root.
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            // The same 0.06 s steps as the pickup, so the fifth note starts at 0.24 s and ends at
            // 0.74 s.
            float f = Note(notes[i]), at = i * 0.06f;
            layers.Add(new() { Wave = Waveform.Triangle, Start = at, Length = 0.5f, Frequency = f, Attack = 0.002f, Decay = 0.2f, Gain = 0.8f });
            layers.Add(new() { Wave = Waveform.Sine, Start = at, Length = 0.3f, Frequency = f * 2f, Attack = 0.002f, Decay = 0.1f, Gain = 0.25f });
        }
        // One shimmer of high noise for the whole run, added after the loop; inside it there would
        // be five copies on top of each other. It starts at zero and takes 0.2 s to rise, so it is
        // at its fullest as the upper notes enter.
        layers.Add(new() { Wave = Waveform.Noise, Length = 0.6f, Filter = FilterKind.HighPass, Cutoff = 6000f, Attack = 0.2f, Decay = 0.2f, Release = 0.1f, Gain = 0.08f });
        return new() { Name = SoundCue.Upgrade, Volume = 0.4f, MaxVoices = 2, Layers = layers.ToArray() };
    }

    // "Uh-uh": two low notes, the second lower.
    private static SoundRecipe NotEnoughCoins() => new()
    {
        Name = SoundCue.NotEnoughCoins,
        Volume = 0.42f,
        MaxVoices = 2,
        Layers =
        [
            new() { Wave = Waveform.Square, Length = 0.12f, Frequency = 220f, Filter = FilterKind.LowPass, Cutoff = 1200f, Attack = 0.003f, Decay = 0.08f, Gain = 1f },
            new() { Wave = Waveform.Square, Start = 0.14f, Length = 0.2f, Frequency = 165f, Filter = FilterKind.LowPass, Cutoff = 1000f, Attack = 0.003f, Decay = 0.1f, Gain = 1f },
        ],
    };

    /// <summary>
    /// ButtonSounds plays this for each button clicked, so it is kept to 35 ms. The sine drops from
    /// 2000 to 1200 Hz within 10 ms, too fast to be heard as a melody, and gives a tap instead of a
    /// beep.
    /// </summary>
    private static SoundRecipe Click() => new()
    {
        Name = SoundCue.Click,
        Volume = 0.3f,
        MaxVoices = 2,
        Layers =
        [
            new() { Wave = Waveform.Sine, Length = 0.035f, Frequency = 2000f, FrequencyEnd = 1200f, SweepTime = 0.01f, Attack = 0.0005f, Decay = 0.008f, Gain = 1f },
            new() { Wave = Waveform.Noise, Length = 0.01f, Filter = FilterKind.HighPass, Cutoff = 4000f, Attack = 0.0003f, Decay = 0.002f, Gain = 0.4f },
        ],
    };

    // ----- results -----

    // Brass: a sawtooth through a low pass that closes as the note goes on.
    private static SoundLayer Brass(float start, float length, int midi, float gain, float vibrato = 0f) => new()
    {
        Wave = Waveform.Saw,
        Start = start,
        Length = length,
        Frequency = Note(midi),
        Filter = FilterKind.LowPass,
        Cutoff = 2600f,
        CutoffEnd = 1100f,
        Resonance = 1.2f,
        Attack = 0.02f,
        Decay = length * 1.5f,
        Release = 0.08f,
        VibratoRate = 5.5f,
        VibratoDepth = vibrato,
        Gain = gain,
    };

    /// <summary>
    /// Three short notes, G4, C5 and E5, start 0.15 s apart and last 0.14 s, which leaves 10 ms
    /// between them so that each is heard afresh. At 0.45 s the held C major chord comes in with C3
    /// as its bass, together with a drum thump and a wash of high noise. Those six layers share
    /// that start time and have to be moved together. Only the top note of the chord has vibrato,
    /// which lets it lead, and the chord ends at 1.75 s.
    /// </summary>
    private static SoundRecipe WinFanfare() => new()
    {
        Name = SoundCue.WinFanfare,
        Volume = 0.6f,
        MaxVoices = 1,
        Layers =
        [
            Brass(0f, 0.14f, 67, 0.8f),
            Brass(0.15f, 0.14f, 72, 0.8f),
            Brass(0.3f, 0.14f, 76, 0.8f),
            Brass(0.45f, 1.3f, 79, 0.8f, vibrato: 0.3f),
            Brass(0.45f, 1.3f, 76, 0.45f),
            Brass(0.45f, 1.3f, 72, 0.45f),
            Brass(0.45f, 1.3f, 48, 0.5f),
            new() { Wave = Waveform.Sine, Start = 0.45f, Length = 0.6f, Frequency = 98f, FrequencyEnd = 80f, Attack = 0.002f, Decay = 0.2f, Gain = 0.6f },
            new() { Wave = Waveform.Noise, Start = 0.45f, Length = 1.2f, Filter = FilterKind.HighPass, Cutoff = 6000f, Attack = 0.002f, Decay = 0.4f, Gain = 0.12f },
        ],
    };

    // "Wah, wah, wah, wahhh": four falling notes, the last one wobbling.
    private static SoundRecipe LostSting()
    {
        var layers = new List<SoundLayer>();
        (float At, float Length, int Midi, float Vibrato)[] notes = [(0f, 0.35f, 67, 0f), (0.4f, 0.35f, 66, 0f), (0.8f, 0.35f, 65, 0f), (1.2f, 1.1f, 64, 0.5f)];
        // The notes are G4, F sharp 4, F4 and E4, one semitone lower each time. The first three
        // last 0.35 s and start 0.4 s apart, and the last runs from 1.2 to 2.3 s.
        foreach (var n in notes)
        {
            // The decay grows with the note's length, so the long last note fades in proportion
            // and does not die early. Only this layer takes the vibrato.
            layers.Add(new() { Wave = Waveform.Saw, Start = n.At, Length = n.Length, Frequency = Note(n.Midi), Filter = FilterKind.LowPass, Cutoff = 1400f, CutoffEnd = 700f, Attack = 0.03f, Decay = n.Length * 2f, Release = 0.08f, VibratoRate = 5f, VibratoDepth = n.Vibrato, Gain = 0.6f });
            // Twelve semitones down is half the frequency, so E4 at about 330 Hz gets a body at
            // about 165 Hz. It stays steady under the wobbling saw.
            layers.Add(new() { Wave = Waveform.Triangle, Start = n.At, Length = n.Length, Frequency = Note(n.Midi - 12), Attack = 0.03f, Decay = n.Length * 2f, Release = 0.08f, Gain = 0.6f });
        }
        return new() { Name = SoundCue.LostSting, Volume = 0.55f, MaxVoices = 1, Layers = layers.ToArray() };
    }

    // ----- music -----

    private static void Kick(List<SoundLayer> into, float at, float gain) =>
        into.Add(new() { Wave = Waveform.Sine, Start = at, Length = 0.25f, Frequency = 130f, FrequencyEnd = 42f, SweepTime = 0.08f, Attack = 0.001f, Decay = 0.09f, Drive = 1f, Gain = gain });

    /// <summary>
    /// Like the other music helpers this appends to the caller's list, with the time in seconds
    /// from the start of the loop.
    /// </summary>
    private static void Snare(List<SoundLayer> into, float at, float gain)
    {
        // Both layers scale with the one gain and keep a ratio of 4 to 1 between noise and tone: a
        // gain of 0.45 gives 0.72 and 0.18.
        into.Add(new() { Wave = Waveform.Noise, Start = at, Length = 0.18f, Filter = FilterKind.BandPass, Cutoff = 1800f, Resonance = 0.7f, Attack = 0.001f, Decay = 0.06f, Gain = gain * 1.6f });
        into.Add(new() { Wave = Waveform.Sine, Start = at, Length = 0.1f, Frequency = 190f, Attack = 0.001f, Decay = 0.04f, Gain = gain * 0.4f });
    }

    /// <summary>
    /// A single burst of 0.05 s, short enough to stay separate even at the fight music's four hats
    /// a beat, which are about 0.107 s apart.
    /// </summary>
    private static void Hat(List<SoundLayer> into, float at, float gain) =>
        into.Add(new() { Wave = Waveform.Noise, Start = at, Length = 0.05f, Filter = FilterKind.HighPass, Cutoff = 7000f, Attack = 0.001f, Decay = 0.012f, Gain = gain });

    /// <summary>
    /// The low pass at 520 Hz takes the buzz off the saw and leaves room for the chords above. The
    /// drive is a parameter because the two tunes differ in it: 0.3 in the gym, 1.5 in the ring.
    /// </summary>
    private static void Bass(List<SoundLayer> into, float at, float length, int midi, float gain, float drive) =>
        into.Add(new() { Wave = Waveform.Saw, Start = at, Length = length, Frequency = Note(midi), Filter = FilterKind.LowPass, Cutoff = 520f, Resonance = 1.5f, Attack = 0.005f, Decay = length * 0.8f, Release = 0.02f, Drive = drive, Gain = gain });

    /// <summary>
    /// Plays stabs and arpeggios alike, with wave and cutoff chosen by the caller. The decay is 0.6
    /// of the length, so short notes sound plucked.
    /// </summary>
    private static void Tone(List<SoundLayer> into, Waveform wave, float at, float length, int midi, float gain, float cutoff) =>
        into.Add(new() { Wave = wave, Start = at, Length = length, Frequency = Note(midi), Filter = FilterKind.LowPass, Cutoff = cutoff, Attack = 0.005f, Decay = length * 0.6f, Release = 0.02f, Gain = gain });

    /// <summary>A relaxed loop for the gym: 120 beats a minute, C, A minor, F, G, one bar each.</summary>
    private static SoundRecipe PracticeMusic()
    {
        // Seconds per beat: 60 / 120. The stabs and plucks below have lengths in seconds, not in
        // beats. With a beat under 0.44 s the 0.22 s plucks would run into the next half beat, and
        // the last one past the end of the loop.
        const float beat = 0.5f;
        var l = new List<SoundLayer>();
        // One row per bar, each holding root, third and fifth in that order. The code below relies
        // on it: the bass takes element 0, the stabs take 0 and 2, and the arpeggio counts modulo
        // 3. A row therefore needs three notes, and the bar count has to match the number of rows.
        int[][] chords = [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]];
        for (int bar = 0; bar < 4; bar++)
        {
            // Four beats to a bar, so the bars start at 0, 2, 4 and 6 s.
            float t0 = bar * 4 * beat;
            int[] chord = chords[bar];
            for (int b = 0; b < 4; b++)
            {
                float t = t0 + b * beat;
                if (b == 0 || b == 2) Kick(l, t, 0.9f);
                // A softer extra kick three quarters through the third beat, at 1.375 s in the
                // first bar, which pushes toward the snare on the fourth.
                if (b == 2) Kick(l, t + beat * 0.75f, 0.5f);
                if (b == 1 || b == 3) Snare(l, t, 0.45f);
                Hat(l, t, 0.25f);
                Hat(l, t + beat * 0.5f, 0.15f);
                // Slightly shorter than half a beat, 0.225 s against 0.25 s, so the off-beat note
                // below starts after a small gap.
                Bass(l, t, beat * 0.45f, chord[0] - 12, 0.7f, 0.3f);
                // After the first and third beats the bass jumps up an octave, and after the
                // others it stays low. In the C bar that is MIDI 48 (about 131 Hz) against 36
                // (about 65 Hz).
                Bass(l, t + beat * 0.5f, beat * 0.4f, b % 2 == 0 ? chord[0] : chord[0] - 12, 0.5f, 0.3f);
                // Off-beat stabs of the chord's root and fifth.
                Tone(l, Waveform.Square, t + beat * 0.5f, 0.15f, chord[0] + 12, 0.14f, 1300f);
                Tone(l, Waveform.Square, t + beat * 0.5f, 0.15f, chord[2] + 12, 0.12f, 1300f);
                // A plucked arpeggio over the chord.
                Tone(l, Waveform.Triangle, t, 0.22f, chord[b % 3] + 24, 0.25f, 4000f);
                // The off-beat pluck takes the chord note after the one on the beat, wrapping from
                // fifth to root. Over a bar the indices run 0 1, 1 2, 2 0, 0 1, which over C gives
                // 72 76, 76 79, 79 72, 72 76.
                Tone(l, Waveform.Triangle, t + beat * 0.5f, 0.22f, chord[(b + 1) % 3] + 24, 0.18f, 4000f);
            }
        }
        // Four bars of four beats make 8 s, and the loop has to be exactly that long or the rhythm
        // stumbles at the seam. The last pluck starts at 7.75 s and ends at 7.97 s, so no note
        // crosses it.
        return new() { Name = SoundCue.PracticeMusic, Group = SoundGroup.Music, Volume = 0.3f, Loop = true, Length = 16 * beat, MaxVoices = 1, Seed = 61, Layers = l.ToArray() };
    }

    /// <summary>A driving loop for the ring: 140 beats a minute, A minor, F, G, E.</summary>
    private static SoundRecipe FightMusic()
    {
        // About 0.429 s, so a bar lasts about 1.714 s. The lengths of bass and arpeggio below are
        // fractions of the beat and follow a change of tempo, while the drum lengths are fixed.
        const float beat = 60f / 140f;
        var l = new List<SoundLayer>();
        // Root, third and fifth again. The last row is E major, whose G sharp (44) lies a semitone
        // under A and pulls back to the A minor bar when the loop starts over.
        int[][] chords = [[45, 48, 52], [41, 45, 48], [43, 47, 50], [40, 44, 47]];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            int[] chord = chords[bar];
            for (int b = 0; b < 4; b++)
            {
                float t = t0 + b * beat;
                // A kick on each beat, where the gym tune has it on the first and third; this
                // gives the drive.
                Kick(l, t, 1f);
                if (b == 1 || b == 3) Snare(l, t, 0.6f);
                // Four hats a beat, with the third, halfway through the beat, twice as loud as the
                // rest to stress the off-beat.
                for (int s = 0; s < 4; s++) Hat(l, t + s * beat / 4f, s == 2 ? 0.28f : 0.14f);
                Bass(l, t, beat * 0.45f, chord[0] - 12, 0.75f, 1.5f);
                // Repeats the low root with no octave jump, a little softer than on the beat, so
                // the bass pounds on one note for the whole bar.
                Bass(l, t + beat * 0.5f, beat * 0.45f, chord[0] - 12, 0.6f, 1.5f);
                // Sixteenth notes counted through the bar, b * 4 + s from 0 to 15, and taken
                // modulo 3. The beats hold 0 1 2 0, 1 2 0 1, 2 0 1 2 and 0 1 2 0, so the
                // three-note figure shifts against the beat and starts again with each bar. Each
                // note fills 0.9 of its step, which keeps repeated notes apart.
                for (int s = 0; s < 4; s++)
                    Tone(l, Waveform.Square, t + s * beat / 4f, beat / 4f * 0.9f, chord[(b * 4 + s) % 3] + 24, 0.12f, 2200f);
            }
        }
        // 16 beats come to about 6.857 s. The final arpeggio note ends near 6.846 s, just inside
        // the loop, so here too no note hangs over the seam.
        return new() { Name = SoundCue.FightMusic, Group = SoundGroup.Music, Volume = 0.3f, Loop = true, Length = 16 * beat, MaxVoices = 1, Seed = 62, Layers = l.ToArray() };
    }
}
