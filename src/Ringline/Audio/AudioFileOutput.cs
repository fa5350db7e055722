using Ringline.Engine.Audio;
using Ringline.Engine.Logging;

namespace Ringline.Audio;

/// <summary>
/// Writes the mix of a run to a WAV file (16-bit stereo, 44.1 kHz) in step with the game clock: after every frame,
/// exactly the samples of that frame's real duration, so the file lines up with the run second for second, with or
/// without a window, at any simulation speed.
/// </summary>
internal sealed class AudioFileOutput : IDisposable
{
    private const int FlushEveryFrames = AudioMixer.SampleRate; // about once a second of audio

    private readonly AudioMixer _mixer;
    private readonly WaveFileWriter _writer;
    private readonly short[] _buffer = new short[AudioMixer.SampleRate / 2 * AudioMixer.Channels];
    private double _dueFrames;
    private long _writtenFrames;
    private long _unflushed;

    private AudioFileOutput(AudioMixer mixer, WaveFileWriter writer, string path)
    {
        _mixer = mixer;
        _writer = writer;
        Path = path;
    }

    public string Path { get; }

    public long FramesWritten => _writtenFrames;

    public static AudioFileOutput? TryOpen(string path, AudioMixer mixer, Log log)
    {
        try
        {
            var output = new AudioFileOutput(mixer, new WaveFileWriter(path), path);
            log.Info($"the mix goes to {path}");
            return output;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot write the audio file {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Renders and writes the samples of <paramref name="seconds"/> more of the run.</summary>
    public void Advance(double seconds)
    {
        _dueFrames += seconds * AudioMixer.SampleRate;
        long due = (long)_dueFrames;
        while (_writtenFrames < due)
        {
            int frames = (int)Math.Min(due - _writtenFrames, _buffer.Length / AudioMixer.Channels);
            var block = _buffer.AsSpan(0, frames * AudioMixer.Channels);
            _mixer.Render(block);
            _writer.Write(block);
            _writtenFrames += frames;
            _unflushed += frames;
        }
        if (_unflushed >= FlushEveryFrames)
        {
            _unflushed = 0;
            _writer.Flush();
        }
    }

    public void Dispose() => _writer.Dispose();
}
