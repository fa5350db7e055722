namespace Ringline.Engine.Audio;

/// <summary>
/// A sound the game asked for: what, how and when (scaled game time, real game time and frame). Kept while the
/// audio system records, which is how tests hear a headless game.
/// </summary>
public readonly record struct PlayedSound(string Name, SoundPlayKind Kind, double Time, double UnscaledTime, long Frame, float Volume, float Pitch);
