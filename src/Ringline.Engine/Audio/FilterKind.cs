namespace Ringline.Engine.Audio;

/// <summary>The resonant filter a sound layer passes through.</summary>
public enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
