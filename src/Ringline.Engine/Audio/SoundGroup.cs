namespace Ringline.Engine.Audio;

/// <summary>The volume slider a sound answers to, besides the master volume.</summary>
public enum SoundGroup
{
    Effects = 0,
    Music = 1,
}
