namespace Ringline.Game;

/// <summary>The scene's music: cross-faded in on the first frame; a reloaded scene keeps the track going.</summary>
public sealed class SceneMusic : Ringline.Engine.Core.Behaviour
{
    public string track = SoundCue.PracticeMusic;
    public float volume = 1f;
    public float fadeSeconds = 1.5f;

    protected override void OnFirstFrame() => Audio.PlayMusic(track, volume, fadeSeconds);
}
