/*
 * Selects the MixerCommand fields AudioMixer.Apply reads; TimeScale and Pause travel in Volume.
 */
namespace Ringline.Engine.Audio;

internal enum MixerCommandKind
{
    Play,
    StartLoop,
    SetVoice,
    StopVoice,
    Music,
    StopMusic,
    StopLoops,
    MasterVolume,
    EffectsVolume,
    MusicVolume,
    TimeScale,
    Pause,
}
