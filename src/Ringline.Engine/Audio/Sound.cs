namespace Ringline.Engine.Audio;

/// <summary>
/// A named sound of the bank: how it plays (from its recipe) and, once synthesised, its clips, one per variant.
/// Declared at once; the samples arrive from the synthesis thread.
/// </summary>
public sealed class Sound
{
    private volatile SoundClip[]? _clips;

    internal Sound(int id, SoundRecipe[] variants)
    {
        Id = id;
        Variants = variants;
        var first = variants[0];
        Name = first.Name;
        Group = first.Group;
        Volume = first.Volume;
        FollowsTimeScale = first.FollowsTimeScale;
        Loop = first.Loop;
        MaxVoices = Math.Max(1, first.MaxVoices);
        PitchSpread = first.PitchSpread;
        VolumeSpread = first.VolumeSpread;
    }

    public int Id { get; }
    public string Name { get; }
    public SoundGroup Group { get; }
    public float Volume { get; }
    public bool FollowsTimeScale { get; }
    public bool Loop { get; }
    public int MaxVoices { get; }
    public float PitchSpread { get; }
    public float VolumeSpread { get; }

    /// <summary>The recipes of this sound's variants.</summary>
    public IReadOnlyList<SoundRecipe> Variants { get; }

    public int VariantCount => Variants.Count;

    /// <summary>True once the samples are there.</summary>
    public bool IsReady => _clips != null;

    /// <summary>The clip of a variant, or null before synthesis.</summary>
    public SoundClip? Clip(int variant)
    {
        var clips = _clips;
        return clips == null ? null : clips[(uint)variant < (uint)clips.Length ? variant : 0];
    }

    internal void SetClips(SoundClip[] clips) => _clips = clips;
}
