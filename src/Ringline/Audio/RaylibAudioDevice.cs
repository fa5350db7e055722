using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringline.Engine.Audio;
using Ringline.Engine.Logging;
using static Raylib_cs.Raylib;

namespace Ringline.Audio;

/// <summary>
/// Plays the mixer through raylib's audio device: one 16-bit stereo stream whose callback, on the device's own
/// thread, has the mixer render exactly the frames the device asks for. No device (a server, CI without a sound
/// server): <see cref="TryOpen"/> says so in one log line and returns null, and the game plays on silent.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IDisposable
{
    // The callback is a plain native function pointer, so it finds the mixer here; there is one device a process.
    private static AudioMixer? s_mixer;
    private static long s_callbacks;

    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream) => _stream = stream;

    /// <summary>Times the device asked for samples so far.</summary>
    public static long Callbacks => Interlocked.Read(ref s_callbacks);

    /// <summary>
    /// Opens the device and starts its stream, which plays silence until <see cref="Play"/> hands it the mixer:
    /// finding and starting a device takes tens of milliseconds, which start-up spends while the game is still
    /// being made. Null (and one log line) when there is no device.
    /// </summary>
    public static RaylibAudioDevice? TryOpen(Log log)
    {
        // raylib reports a missing device on standard output, where --bench writes its JSON; our own line says it.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            log.Warning("no audio device: the game plays silent");
            return null;
        }
        var stream = LoadAudioStream(AudioMixer.SampleRate, 16, AudioMixer.Channels);
        if (!IsAudioStreamValid(stream))
        {
            CloseAudioDevice();
            log.Warning("the audio device gave no stream: the game plays silent");
            return null;
        }
        SetAudioStreamCallback(stream, &Fill);
        PlayAudioStream(stream);
        log.Info($"audio device open: {AudioMixer.SampleRate} Hz, 16-bit stereo");
        return new RaylibAudioDevice(stream);
    }

    /// <summary>From now on the device plays what <paramref name="mixer"/> renders.</summary>
    public void Play(AudioMixer mixer) => Volatile.Write(ref s_mixer, mixer);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<short>(buffer, (int)frames * AudioMixer.Channels);
        var mixer = Volatile.Read(ref s_mixer);
        if (mixer == null)
        {
            into.Clear();
            return;
        }
        try
        {
            mixer.Render(into);
        }
        catch (Exception)
        {
            // An exception must not cross into native code; a failed block plays as silence.
            into.Clear();
        }
        Interlocked.Increment(ref s_callbacks);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        CloseAudioDevice();
        s_mixer = null;
    }
}
