using System.Runtime.InteropServices;

namespace Ringline.Engine.Logging;

/// <summary>
/// A log file that every write appends to as one piece. On Linux and macOS the file is opened in append mode
/// (O_APPEND) and each line is one write call, so two programs writing the same file never overwrite or cut
/// into each other's lines. .NET's own append mode only seeks to the end once and then writes at its own
/// offset, which is how two games' lines used to garble each other. Elsewhere the file is reopened at its end
/// for each write, which is as close as a plain stream gets.
/// </summary>
internal sealed class AppendOnlyFile : IDisposable
{
    private readonly string _path;
    private int _fd = -1;
    private FileStream? _stream;

    private AppendOnlyFile(string path) => _path = path;

    public string Path => _path;

    /// <summary>Opens (creating if needed) <paramref name="path"/> for appending; throws IOException or UnauthorizedAccessException.</summary>
    public static AppendOnlyFile Open(string path)
    {
        var file = new AppendOnlyFile(path);
        file.OpenHandle();
        return file;
    }

    /// <summary>The file's size now, counting every program's writes.</summary>
    public long Length
    {
        get
        {
            try
            {
                return new FileInfo(_path).Length;
            }
            catch (IOException)
            {
                return 0;
            }
        }
    }

    /// <summary>Appends <paramref name="count"/> bytes of <paramref name="bytes"/> as one write.</summary>
    public void Append(byte[] bytes, int count)
    {
        if (_fd >= 0)
        {
            int done = 0;
            while (done < count)
            {
                // One call for the whole line; a second is needed only if the disk took part of it (nearly full).
                nint n = done == 0 ? Native.write(_fd, bytes, count) : Native.write(_fd, bytes[done..count], count - done);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == Native.EINTR) continue;
                    throw new IOException($"writing {_path} failed (errno {errno})");
                }
                done += (int)n;
            }
            return;
        }
        var stream = _stream!;
        stream.Seek(0, SeekOrigin.End);
        stream.Write(bytes, 0, count);
        stream.Flush();
    }

    /// <summary>Renames the file to <paramref name="previous"/> (replacing it) and starts a new, empty one.</summary>
    public void RotateTo(string previous)
    {
        Close();
        File.Move(_path, previous, overwrite: true);
        OpenHandle();
    }

    public void Dispose() => Close();

    private void OpenHandle()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int fd = Native.open(_path, Native.AppendFlags, Native.Mode0644);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is Native.EACCES or Native.EPERM or Native.EROFS)
                    throw new UnauthorizedAccessException($"access to {_path} is denied (errno {errno})");
                throw new IOException($"cannot open {_path} (errno {errno})");
            }
            _fd = fd;
            return;
        }
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Close()
    {
        if (_fd >= 0)
        {
            Native.close(_fd);
            _fd = -1;
        }
        _stream?.Dispose();
        _stream = null;
    }

    private static class Native
    {
        public const int EPERM = 1, EINTR = 4, EACCES = 13;
        public const int EROFS = 30;
        public const int Mode0644 = 0x1A4;

        private const int O_WRONLY = 0x1;
        private static readonly int O_CREAT = OperatingSystem.IsMacOS() ? 0x200 : 0x40;
        private static readonly int O_APPEND = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
        private static readonly int O_CLOEXEC = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
        public static readonly int AppendFlags = O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern nint write(int fd, byte[] buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
