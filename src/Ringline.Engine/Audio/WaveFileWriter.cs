namespace Ringline.Engine.Audio;

/// <summary>
/// Writes 16-bit stereo PCM at 44.1 kHz to a WAV file as it comes; the header's sizes are filled in when the writer
/// is disposed (and kept right at every flush, so a killed run leaves a playable file up to the last flush).
/// </summary>
public sealed class WaveFileWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[16384];
    private long _dataBytes;
    private bool _disposed;

    public WaveFileWriter(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public long FramesWritten => _dataBytes / 4;

    public void Write(ReadOnlySpan<short> interleavedStereo)
    {
        while (interleavedStereo.Length > 0)
        {
            int n = Math.Min(interleavedStereo.Length, _bytes.Length / 2);
            for (int i = 0; i < n; i++)
            {
                short s = interleavedStereo[i];
                _bytes[2 * i] = (byte)s;
                _bytes[2 * i + 1] = (byte)(s >> 8);
            }
            _file.Write(_bytes, 0, 2 * n);
            _dataBytes += 2 * n;
            interleavedStereo = interleavedStereo[n..];
        }
    }

    /// <summary>Brings the header up to date and pushes what was written to the file.</summary>
    public void Flush()
    {
        long at = _file.Position;
        WriteHeader();
        _file.Position = at;
        _file.Flush();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        int data = (int)Math.Min(_dataBytes, int.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1); // PCM
        BitConverter.TryWriteBytes(h[22..], (short)AudioMixer.Channels);
        BitConverter.TryWriteBytes(h[24..], AudioMixer.SampleRate);
        BitConverter.TryWriteBytes(h[28..], AudioMixer.SampleRate * AudioMixer.Channels * 2);
        BitConverter.TryWriteBytes(h[32..], (short)(AudioMixer.Channels * 2));
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], data);
        _file.Position = 0;
        _file.Write(h);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Flush();
        _file.Dispose();
    }
}
