namespace Ringline.Engine.Audio;

/// <summary>One instruction from the game thread to the mixer; a plain struct so posting allocates nothing.</summary>
internal struct MixerCommand
{
    public MixerCommandKind Kind;
    public Sound? Sound;
    public int Voice;
    public int Variant;
    public float Volume;
    public float Pitch;
    public float Pan;
    public float Seconds;
}
