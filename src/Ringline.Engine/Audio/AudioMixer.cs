using System.Diagnostics;

namespace Ringline.Engine.Audio;

/// <summary>
/// Mixes the playing voices into stereo at 44.1 kHz: voice limits per sound and overall, master, effects and music
/// volumes, the game's time scale for the sounds that follow it, music cross-fades, and a peak limiter so the mix
/// never clips. The game thread only posts commands (<see cref="AudioSystem"/>); one other thread (the device's, or
/// the game thread itself when writing a file) renders.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = SoundBank.SampleRate;
    public const int Channels = 2;

    /// <summary>Voices that can sound at once; a play beyond them takes the oldest effect's place.</summary>
    public const int VoiceCount = 48;

    /// <summary>The limiter keeps every output sample at or below this (about -1 dB of full scale).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Every voice is mixed this much below its own level, so that the limiter only meets the loudest moments.</summary>
    public const float Headroom = 0.8f;

    private const int BlockFrames = 256;
    private const float CutFadeSeconds = 0.015f;
    private const float LoopStartFadeSeconds = 0.01f;
    private const float LimiterReleaseSeconds = 0.15f;
    private const float GroupRampSeconds = 0.03f;
    private const float TimeRateSeconds = 0.04f;
    private const float PauseFadeSeconds = 0.06f;

    /// <summary>
    /// Time scales below this are a freeze of a few frames (a hit-stop), not slow motion: sounds keep the rate
    /// they had, so a blow is not dragged down with its own freeze-frame.
    /// </summary>
    public const float SlowestFollowedScale = 0.1f;

    /// <summary>The music's share of its volume while the game is paused.</summary>
    public const float PausedMusic = 0.5f;

    private readonly CommandQueue _queue = new(1024);
    private readonly MixerVoice[] _voices = new MixerVoice[VoiceCount];
    private readonly float[] _scratch = new float[BlockFrames * Channels];
    private readonly float _limiterRelease = MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
    private long _order;
    private float _masterTarget = 1f, _effectsTarget = 1f, _musicTarget = 1f;
    private float _effectsGain, _musicGain; // from silence: a muted start never lets a sound through
    private float _timeScaleTarget = 1f, _timeRate = 1f;
    private float _envelope;
    private bool _paused;
    private float _play = 1f; // 1 while the game runs, 0 once a pause has faded the game's sounds out
    private long _framesRendered;
    private long _busyTicks;
    private volatile int _activeVoices;
    private float _peak;

    public AudioMixer()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new MixerVoice();
    }

    /// <summary>Voices sounding after the last rendered block.</summary>
    public int ActiveVoices => _activeVoices;

    /// <summary>Stereo frames rendered so far.</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);

    /// <summary>Seconds of audio rendered so far.</summary>
    public double SecondsRendered => FramesRendered / (double)SampleRate;

    /// <summary>Seconds of processor time spent rendering so far (measured around each render).</summary>
    public double BusySeconds => Interlocked.Read(ref _busyTicks) / (double)Stopwatch.Frequency;

    /// <summary>The largest output sample so far (0..1 of full scale).</summary>
    public float PeakOutput => _peak;

    /// <summary>Commands lost because the ring was full (nobody rendering, or far behind).</summary>
    public long DroppedCommands => Interlocked.Read(ref _queue.Dropped);

    internal bool Post(in MixerCommand command) => _queue.TryWrite(command);

    /// <summary>Renders interleaved stereo floats (left, right, ...).</summary>
    public void Render(Span<float> interleaved)
    {
        long started = Stopwatch.GetTimestamp();
        int frames = interleaved.Length / Channels;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(interleaved.Slice(done * Channels, n * Channels));
            done += n;
        }
        Finish(started, frames);
    }

    /// <summary>Renders interleaved 16-bit stereo, as a device or a WAV file takes it.</summary>
    public void Render(Span<short> interleaved)
    {
        long started = Stopwatch.GetTimestamp();
        int frames = interleaved.Length / Channels;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            var block = _scratch.AsSpan(0, n * Channels);
            RenderBlock(block);
            var into = interleaved.Slice(done * Channels, n * Channels);
            for (int i = 0; i < block.Length; i++) into[i] = (short)MathF.Round(block[i] * 32767f);
            done += n;
        }
        Finish(started, frames);
    }

    private void Finish(long started, int frames)
    {
        Interlocked.Add(ref _busyTicks, Stopwatch.GetTimestamp() - started);
        Interlocked.Add(ref _framesRendered, frames);
    }

    private void RenderBlock(Span<float> output)
    {
        while (_queue.TryRead(out var command)) Apply(command);

        int frames = output.Length / Channels;
        output.Clear();

        float blockSeconds = frames / (float)SampleRate;
        float follow = 1f - MathF.Exp(-blockSeconds / TimeRateSeconds);
        _timeRate += (RateFor(_timeScaleTarget) - _timeRate) * follow;
        // Volumes move in straight lines (all the way in a few hundredths of a second), so silence is silence.
        float groupStep = blockSeconds / GroupRampSeconds;
        float effectsFrom = _effectsGain, musicFrom = _musicGain;
        _effectsGain = Toward(_effectsGain, Headroom * _masterTarget * _effectsTarget, groupStep);
        _musicGain = Toward(_musicGain, Headroom * _masterTarget * _musicTarget, groupStep);

        // A pause fades the game's own sounds out and then holds them where they are; the music goes quieter.
        float playFrom = _play;
        _play = Toward(_play, _paused ? 0f : 1f, blockSeconds / PauseFadeSeconds);
        float musicPauseFrom = PausedMusic + (1f - PausedMusic) * playFrom, musicPauseTo = PausedMusic + (1f - PausedMusic) * _play;

        int active = 0;
        foreach (var voice in _voices)
        {
            if (!voice.Active) continue;
            if (voice.IsMusic || voice.Sound.Group == SoundGroup.Music)
                MixVoice(voice, output, frames, musicFrom * musicPauseFrom, _musicGain * musicPauseTo);
            else if (IsGameSound(voice))
            {
                if (playFrom > 0f || _play > 0f) MixVoice(voice, output, frames, effectsFrom * playFrom, _effectsGain * _play);
            }
            else MixVoice(voice, output, frames, effectsFrom, _effectsGain);
            if (voice.Active) active++;
        }
        _activeVoices = active;
        Limit(output, frames);
    }

    // The game's own sounds pause with it; one-shots of the interface (a pause menu's clicks) do not.
    private static bool IsGameSound(MixerVoice v) => v.Sound.FollowsTimeScale || v.Loop;

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private void MixVoice(MixerVoice v, Span<float> output, int frames, float groupFrom, float groupTo)
    {
        float[] samples = v.Samples;
        int length = samples.Length;
        double rate = v.Pitch * (v.Sound.FollowsTimeScale ? _timeRate : 1f);
        double position = v.Position;
        float gain = v.Gain, target = v.TargetGain, step = v.GainStep;
        float groupStep = (groupTo - groupFrom) / frames;
        float group = groupFrom;
        for (int i = 0; i < frames; i++)
        {
            if (position >= length)
            {
                if (!v.Loop)
                {
                    v.Active = false;
                    break;
                }
                position -= length * Math.Floor(position / length);
            }
            int at = (int)position;
            float frac = (float)(position - at);
            float a = samples[at];
            float b = at + 1 < length ? samples[at + 1] : v.Loop ? samples[0] : 0f;
            float s = a + (b - a) * frac;

            if (gain != target) gain = gain < target ? MathF.Min(gain + step, target) : MathF.Max(gain - step, target);
            group += groupStep;
            float g = s * gain * group;
            output[2 * i] += g * v.Left;
            output[2 * i + 1] += g * v.Right;
            position += rate;
        }
        v.Position = position;
        v.Gain = gain;
        if (v.Stopping && gain <= 0f) v.Active = false;
    }

    private void Limit(Span<float> output, int frames)
    {
        float envelope = _envelope, peakOut = _peak;
        for (int i = 0; i < frames; i++)
        {
            float l = output[2 * i], r = output[2 * i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            envelope = MathF.Max(peak, envelope * _limiterRelease);
            if (envelope > Ceiling)
            {
                float gain = Ceiling / envelope;
                l *= gain;
                r *= gain;
            }
            // The envelope is never below the sample, so this only guards against rounding.
            l = Math.Clamp(l, -Ceiling, Ceiling);
            r = Math.Clamp(r, -Ceiling, Ceiling);
            output[2 * i] = l;
            output[2 * i + 1] = r;
            peakOut = MathF.Max(peakOut, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        _envelope = envelope;
        _peak = peakOut;
    }

    /// <summary>
    /// How fast time-following sounds play at a time scale: slow motion lowers them by half as many octaves as it
    /// slows time, so a knock-out at a fifth of normal speed still sounds like the blow it is.
    /// </summary>
    public static float RateFor(float timeScale) => timeScale <= 0f ? 0f : MathF.Sqrt(timeScale);

    // ----- commands -----

    private void Apply(in MixerCommand c)
    {
        switch (c.Kind)
        {
            case MixerCommandKind.Play: Start(c, loop: false, music: false, fadeIn: 0f); break;
            case MixerCommandKind.StartLoop: Start(c, loop: true, music: false, fadeIn: LoopStartFadeSeconds); break;
            case MixerCommandKind.SetVoice:
                if (Find(c.Voice) is { Stopping: false } set)
                {
                    Ramp(set, c.Volume * set.Sound.Volume, c.Seconds);
                    set.Pitch = c.Pitch * PitchRatio(set);
                }
                break;
            case MixerCommandKind.StopVoice:
                if (Find(c.Voice) is { } stop) Stop(stop, c.Seconds);
                break;
            case MixerCommandKind.Music: Music(c); break;
            case MixerCommandKind.StopMusic:
                foreach (var v in _voices)
                    if (v.Active && v.IsMusic) Stop(v, c.Seconds);
                break;
            case MixerCommandKind.StopLoops:
                foreach (var v in _voices)
                    if (v.Active && v.Loop && !v.IsMusic) Stop(v, c.Seconds);
                break;
            case MixerCommandKind.MasterVolume: _masterTarget = c.Volume; break;
            case MixerCommandKind.EffectsVolume: _effectsTarget = c.Volume; break;
            case MixerCommandKind.MusicVolume: _musicTarget = c.Volume; break;
            case MixerCommandKind.TimeScale:
                if (c.Volume >= SlowestFollowedScale) _timeScaleTarget = c.Volume;
                break;
            case MixerCommandKind.Pause: _paused = c.Volume > 0f; break;
        }
    }

    private void Music(in MixerCommand c)
    {
        foreach (var v in _voices)
        {
            if (!v.Active || !v.IsMusic || v.Stopping || v.Sound != c.Sound) continue;
            Ramp(v, c.Volume * v.Sound.Volume, c.Seconds); // the same track goes on
            return;
        }
        foreach (var v in _voices)
            if (v.Active && v.IsMusic) Stop(v, c.Seconds);
        Start(c, loop: true, music: true, fadeIn: c.Seconds);
    }

    private void Start(in MixerCommand c, bool loop, bool music, float fadeIn)
    {
        var sound = c.Sound;
        var clip = sound?.Clip(c.Variant);
        if (sound == null || clip == null) return;

        if (!music) LimitVoicesOf(sound);
        var v = FreeVoice();
        v.Active = true;
        v.Id = c.Voice;
        v.Sound = sound;
        v.Samples = clip.Samples;
        v.Position = 0;
        v.Loop = loop;
        v.IsMusic = music;
        v.Stopping = false;
        v.Order = ++_order;
        v.Pitch = c.Pitch * clip.SampleRate / SampleRate;
        float pan = Math.Clamp(c.Pan, -1f, 1f);
        v.Left = MathF.Min(1f, 1f - pan);
        v.Right = MathF.Min(1f, 1f + pan);
        float volume = c.Volume * sound.Volume;
        if (fadeIn > 0f)
        {
            v.Gain = 0f;
            Ramp(v, volume, fadeIn);
        }
        else
        {
            v.Gain = v.TargetGain = volume;
            v.GainStep = 0f;
        }
    }

    // A sound at its limit loses its oldest voice, faded out quickly.
    private void LimitVoicesOf(Sound sound)
    {
        int count = 0;
        MixerVoice? oldest = null;
        foreach (var v in _voices)
        {
            if (!v.Active || v.Stopping || v.Sound != sound) continue;
            count++;
            if (oldest == null || v.Order < oldest.Order) oldest = v;
        }
        if (count >= sound.MaxVoices && oldest != null) Stop(oldest, CutFadeSeconds);
    }

    private MixerVoice FreeVoice()
    {
        MixerVoice? steal = null;
        foreach (var v in _voices)
        {
            if (!v.Active) return v;
            // Music is never taken; a fading voice goes before a sounding one, then the oldest.
            if (v.IsMusic) continue;
            if (steal == null || (v.Stopping && !steal.Stopping) || (v.Stopping == steal.Stopping && v.Order < steal.Order)) steal = v;
        }
        return steal ?? _voices[0];
    }

    private MixerVoice? Find(int id)
    {
        foreach (var v in _voices)
            if (v.Active && v.Id == id) return v;
        return null;
    }

    private static float PitchRatio(MixerVoice v) => v.Sound.Clip(0) is { } clip ? clip.SampleRate / (float)SampleRate : 1f;

    private static void Ramp(MixerVoice v, float target, float seconds)
    {
        v.TargetGain = target;
        float frames = MathF.Max(1f, seconds * SampleRate);
        v.GainStep = MathF.Abs(target - v.Gain) / frames;
        if (v.GainStep == 0f) v.Gain = target;
    }

    private static void Stop(MixerVoice v, float seconds)
    {
        v.Stopping = true;
        Ramp(v, 0f, MathF.Max(seconds, 0.002f));
        if (v.Gain <= 0f) v.Active = false;
    }
}
