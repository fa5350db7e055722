using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Audio;

/// <summary>
/// The game thread's side of sound: one-shots with a random pitch and volume spread, loops, one music track at a
/// time with cross-fades, the three volumes, and the time scale that game sounds follow. Each call posts one
/// command to the <see cref="Mixer"/> and allocates nothing. Without a connected output (tests, a machine without a
/// sound device) nothing is mixed, and plays are still recorded when <see cref="Recording"/> is on.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private const float DefaultMusicVolume = 0.7f;

    private readonly GameTime _time;
    private readonly Log _log;
    private readonly List<PlayedSound> _played = new(256);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly int[] _lastVariant;
    private uint _random;
    private int _nextVoice;
    private float _master = 1f, _effects = 1f, _music = 1f;
    private bool _muted;
    private float _sentTimeScale = 1f;
    private bool _paused;
    private Sound? _musicTrack;
    private string? _musicName;
    private SettingsFile? _settings;
    private Action<string>? _onSettingChanged;

    public AudioSystem(SoundBank bank, GameTime time, Log log, int seed = 1)
    {
        Bank = bank;
        _time = time;
        _log = log;
        _random = (uint)seed * 2654435761u | 1u;
        _lastVariant = new int[bank.Sounds.Count];
    }

    public SoundBank Bank { get; }

    public AudioMixer Mixer { get; } = new();

    /// <summary>True once a host renders the mixer (a device, a WAV file); until then nothing is posted.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>While on, every play, loop and music change is kept in <see cref="Played"/>.</summary>
    public bool Recording { get; set; }

    /// <summary>What was asked for while recording, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>One-shots, loops and music asked for since the start.</summary>
    public long PlayCount { get; private set; }

    /// <summary>The music track asked for last, or null.</summary>
    public string? CurrentMusic => _musicName;

    /// <summary>A host that will render <see cref="Mixer"/> from now on says so here; the volumes go with it.</summary>
    public void Connect()
    {
        IsConnected = true;
        SendVolumes();
        Post(new MixerCommand { Kind = MixerCommandKind.TimeScale, Volume = _sentTimeScale });
    }

    /// <summary>
    /// The host's output did not come after all (a device that failed to open after <see cref="Connect"/>): nothing is
    /// posted from now on, as before <see cref="Connect"/>; plays are still counted and recorded.
    /// </summary>
    public void Disconnect() => IsConnected = false;

    // ----- volumes -----

    /// <summary>Silences everything while set, whatever the volumes say.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            SendVolumes();
        }
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Clamp01(value);
            SendVolumes();
        }
    }

    public float EffectsVolume
    {
        get => _effects;
        set
        {
            _effects = Clamp01(value);
            SendVolumes();
        }
    }

    public float MusicVolume
    {
        get => _music;
        set
        {
            _music = Clamp01(value);
            SendVolumes();
        }
    }

    /// <summary>
    /// Takes the three volumes from the settings and follows them from then on: a change made anywhere (the pause
    /// screen) is heard at once. Missing or bad values give the defaults (1, 1 and 0.7).
    /// </summary>
    public void FollowSettings(SettingsFile settings)
    {
        if (_settings != null && _onSettingChanged != null) _settings.Changed -= _onSettingChanged;
        _settings = settings;
        _onSettingChanged ??= OnSettingChanged;
        settings.Changed += _onSettingChanged;
        _master = settings.GetFloat(SettingKeys.MasterVolume, 1f, 0f, 1f);
        _effects = settings.GetFloat(SettingKeys.EffectsVolume, 1f, 0f, 1f);
        _music = settings.GetFloat(SettingKeys.MusicVolume, DefaultMusicVolume, 0f, 1f);
        SendVolumes();
    }

    private void OnSettingChanged(string key)
    {
        var settings = _settings;
        if (settings == null) return;
        switch (key)
        {
            case SettingKeys.MasterVolume: MasterVolume = settings.GetFloat(key, 1f, 0f, 1f); break;
            case SettingKeys.EffectsVolume: EffectsVolume = settings.GetFloat(key, 1f, 0f, 1f); break;
            case SettingKeys.MusicVolume: MusicVolume = settings.GetFloat(key, DefaultMusicVolume, 0f, 1f); break;
        }
    }

    /// <summary>Stops following the settings.</summary>
    public void Dispose()
    {
        if (_settings != null && _onSettingChanged != null) _settings.Changed -= _onSettingChanged;
        _settings = null;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private void SendVolumes()
    {
        Post(new MixerCommand { Kind = MixerCommandKind.MasterVolume, Volume = _muted ? 0f : _master });
        Post(new MixerCommand { Kind = MixerCommandKind.EffectsVolume, Volume = _effects });
        Post(new MixerCommand { Kind = MixerCommandKind.MusicVolume, Volume = _music });
    }

    // ----- playing -----

    /// <summary>The sound of this name, or null (logged once per name when the bank has sounds at all).</summary>
    public Sound? Find(string name)
    {
        var sound = Bank.Find(name);
        if (sound == null && Bank.Sounds.Count > 0 && _unknown.Add(name)) _log.Warning($"no sound named '{name}'");
        return sound;
    }

    /// <summary>One play of a sound; <paramref name="pan"/> from -1 (left) to 1 (right).</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        var sound = Find(name);
        if (sound == null)
        {
            Record(name, SoundPlayKind.OneShot, volume, pitch);
            return;
        }
        Play(sound, volume, pitch, pan);
    }

    public void Play(Sound sound, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        Spread(sound, ref volume, ref pitch);
        Record(sound.Name, SoundPlayKind.OneShot, volume, pitch);
        Post(new MixerCommand { Kind = MixerCommandKind.Play, Sound = sound, Voice = ++_nextVoice, Variant = PickVariant(sound), Volume = volume, Pitch = pitch, Pan = pan });
    }

    /// <summary>Starts a loop (a short fade in); keep the handle to change or stop it.</summary>
    public LoopHandle StartLoop(string name, float volume = 1f, float pitch = 1f)
    {
        Record(name, SoundPlayKind.Loop, volume, pitch);
        var sound = Find(name);
        int voice = ++_nextVoice;
        if (sound != null)
            Post(new MixerCommand { Kind = MixerCommandKind.StartLoop, Sound = sound, Voice = voice, Variant = PickVariant(sound), Volume = volume, Pitch = pitch });
        return new LoopHandle(voice);
    }

    /// <summary>Moves a loop's volume and pitch there over <paramref name="seconds"/>.</summary>
    public void SetLoop(LoopHandle loop, float volume, float pitch = 1f, float seconds = 0.1f)
    {
        if (!loop.IsValid) return;
        Post(new MixerCommand { Kind = MixerCommandKind.SetVoice, Voice = loop.Voice, Volume = volume, Pitch = pitch, Seconds = seconds });
    }

    public void StopLoop(LoopHandle loop, float fadeSeconds = 0.2f)
    {
        if (!loop.IsValid) return;
        Post(new MixerCommand { Kind = MixerCommandKind.StopVoice, Voice = loop.Voice, Seconds = fadeSeconds });
    }

    /// <summary>
    /// Cross-fades to a music track over <paramref name="fadeSeconds"/>; asking for the track already playing only
    /// moves its volume, so a scene that reloads keeps its music going.
    /// </summary>
    public void PlayMusic(string name, float volume = 1f, float fadeSeconds = 1f)
    {
        var sound = Find(name);
        if (name != _musicName) Record(name, SoundPlayKind.Music, volume, 1f);
        _musicName = name;
        _musicTrack = sound;
        if (sound == null) return;
        Post(new MixerCommand { Kind = MixerCommandKind.Music, Sound = sound, Voice = ++_nextVoice, Volume = volume, Pitch = 1f, Seconds = fadeSeconds });
    }

    public void StopMusic(float fadeSeconds = 1f)
    {
        _musicTrack = null;
        _musicName = null;
        Post(new MixerCommand { Kind = MixerCommandKind.StopMusic, Seconds = fadeSeconds });
    }

    // ----- the frame -----

    /// <summary>
    /// Once a frame: the mixer learns a changed time scale, and whether the game is paused (the game's own sounds
    /// then hold where they are, the music goes quieter, the interface still sounds).
    /// </summary>
    internal void Advance(bool paused = false)
    {
        if (paused != _paused)
        {
            _paused = paused;
            Post(new MixerCommand { Kind = MixerCommandKind.Pause, Volume = paused ? 1f : 0f });
        }
        float scale = _time.TimeScale;
        if (scale == _sentTimeScale) return;
        _sentTimeScale = scale;
        Post(new MixerCommand { Kind = MixerCommandKind.TimeScale, Volume = scale });
    }

    /// <summary>A scene went: its loops fade out (music carries on into the next scene).</summary>
    internal void OnSceneUnloaded() => Post(new MixerCommand { Kind = MixerCommandKind.StopLoops, Seconds = 0.3f });

    private void Post(in MixerCommand command)
    {
        if (IsConnected) Mixer.Post(command);
    }

    private void Record(string name, SoundPlayKind kind, float volume, float pitch)
    {
        PlayCount++;
        if (Recording) _played.Add(new PlayedSound(name, kind, _time.TimeAsDouble, _time.UnscaledTimeAsDouble, _time.FrameCount, volume, pitch));
    }

    private void Spread(Sound sound, ref float volume, ref float pitch)
    {
        if (sound.VolumeSpread > 0f) volume *= 1f + sound.VolumeSpread * NextSigned();
        if (sound.PitchSpread > 0f) pitch *= MathF.Pow(2f, sound.PitchSpread * NextSigned() / 12f);
    }

    // A different variant from the last one, where there are several.
    private int PickVariant(Sound sound)
    {
        int count = sound.VariantCount;
        if (count <= 1) return 0;
        int pick = (int)(NextUnit() * (count - 1));
        if (pick >= _lastVariant[sound.Id]) pick++;
        _lastVariant[sound.Id] = pick;
        return pick;
    }

    // The audio system's own numbers: sounds never take from the game's random sequence, so a seeded run is the
    // same with and without sound.
    private float NextUnit()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }

    private float NextSigned() => NextUnit() * 2f - 1f;
}
