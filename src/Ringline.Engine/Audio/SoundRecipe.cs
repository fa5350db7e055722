namespace Ringline.Engine.Audio;

/// <summary>
/// How to make one sound: its layers, and how it plays (volume group, volume, voice limit, random spread, whether
/// it loops and whether slow motion slows it). Recipes that share a name are variants of one sound.
/// </summary>
public sealed class SoundRecipe
{
    public required string Name { get; init; }

    public required SoundLayer[] Layers { get; init; }

    public SoundGroup Group { get; init; } = SoundGroup.Effects;

    /// <summary>Playing volume; the rendered clip is brought to full scale first, so this is its loudness in the mix.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Game sounds slow down and drop in pitch with the game's time scale; interface sounds do not.</summary>
    public bool FollowsTimeScale { get; init; }

    /// <summary>
    /// A loop plays until stopped. What its layers play past its length is wrapped round onto its start, so a
    /// sustained layer should run one fade longer than the loop and fade in and out over that time.
    /// </summary>
    public bool Loop { get; init; }

    /// <summary>Length in seconds; 0 ends with the last layer.</summary>
    public float Length { get; init; }

    /// <summary>At most this many at once; a further play cuts the oldest with a short fade.</summary>
    public int MaxVoices { get; init; } = 4;

    /// <summary>Each play's pitch is moved by up to this many semitones either way.</summary>
    public float PitchSpread { get; init; }

    /// <summary>Each play's volume is moved by up to this fraction either way.</summary>
    public float VolumeSpread { get; init; }

    /// <summary>Seed of the recipe's noise, so that a sound is the same every run.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The seconds the recipe lasts.</summary>
    public float Seconds
    {
        get
        {
            if (Length > 0f) return Length;
            float end = 0f;
            foreach (var layer in Layers) end = MathF.Max(end, layer.Start + layer.Length);
            return end;
        }
    }
}
