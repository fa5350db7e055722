using System.Runtime.InteropServices;

namespace Ringline.Engine.Storage;

/// <summary>
/// Whether this process may write a file or folder, asked without writing anything (reading commands must
/// leave the data folder exactly as they found it), and reading a file that another program holds locked.
/// </summary>
internal static class WriteAccess
{
    private const int W_OK = 2;

    public static bool Allows(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) return access(path, W_OK) == 0;
        try
        {
            var info = new FileInfo(path);
            return !info.Exists || !info.Attributes.HasFlag(FileAttributes.ReadOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Up to <paramref name="max"/> bytes from the start of a file, read without any file lock (Linux and macOS); null when it cannot be read.</summary>
    public static byte[]? ReadWithoutLock(string path, int max)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return null;
        int fd = open(path, 0 /* O_RDONLY */);
        if (fd < 0) return null;
        try
        {
            var buffer = new byte[max];
            nint n = read(fd, buffer, max);
            return n <= 0 ? null : buffer[..(int)n];
        }
        finally
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, byte[] buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
