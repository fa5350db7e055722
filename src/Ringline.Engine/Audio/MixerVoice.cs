namespace Ringline.Engine.Audio;

/// <summary>One playing clip in the mixer; owned by the rendering thread.</summary>
internal sealed class MixerVoice
{
    public bool Active;
    public int Id;
    public Sound Sound = null!;
    public float[] Samples = Array.Empty<float>();
    public double Position;
    public float Pitch;
    public float Gain;
    public float TargetGain;
    public float GainStep;
    public bool Stopping;
    public bool Loop;
    public bool IsMusic;
    public float Left;
    public float Right;
    public long Order;
}
