namespace Ringline.Engine.Audio;

/// <summary>What a sound layer's oscillator makes before its envelope and filter.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>White noise; the layer's frequency plays no part.</summary>
    Noise,

    /// <summary>A new random value at the layer's frequency, held in between: rough, gritty noise.</summary>
    SteppedNoise,
}
