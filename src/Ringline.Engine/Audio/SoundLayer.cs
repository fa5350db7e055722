namespace Ringline.Engine.Audio;

/// <summary>
/// One voice of a sound recipe: an oscillator or noise with a pitch sweep and vibrato, an envelope (linear attack,
/// exponential decay, a short fade at the end) with tremolo, a resonant filter with a cutoff sweep, and soft clipping.
/// Times are in seconds from the start of the sound.
/// </summary>
public sealed class SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>When the layer starts, from the start of the sound.</summary>
    public float Start { get; init; }

    public float Length { get; init; } = 0.2f;

    public float Attack { get; init; } = 0.002f;

    /// <summary>Time constant of the exponential fall after the attack; 0 holds the level.</summary>
    public float Decay { get; init; }

    /// <summary>A linear fade over the layer's last seconds, so that nothing ends with a click.</summary>
    public float Release { get; init; } = 0.01f;

    /// <summary>Start frequency in hertz (the hold rate of stepped noise).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>The frequency an exponential sweep arrives at; 0 keeps the pitch.</summary>
    public float FrequencyEnd { get; init; }

    /// <summary>How long the pitch sweep takes; 0 spreads it over the whole layer.</summary>
    public float SweepTime { get; init; }

    public float Gain { get; init; } = 1f;

    public FilterKind Filter { get; init; }

    public float Cutoff { get; init; } = 1000f;

    /// <summary>The cutoff an exponential sweep over the layer arrives at; 0 keeps it.</summary>
    public float CutoffEnd { get; init; }

    /// <summary>The filter's Q: 0.7 is flat, higher rings at the cutoff.</summary>
    public float Resonance { get; init; } = 0.7f;

    /// <summary>Soft clipping: 0 is clean, a few units is a growl.</summary>
    public float Drive { get; init; }

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    public float TremoloRate { get; init; }

    /// <summary>Tremolo depth, 0 (none) to 1 (down to silence).</summary>
    public float TremoloDepth { get; init; }
}
