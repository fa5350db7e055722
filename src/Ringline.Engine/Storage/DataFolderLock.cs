using System.Globalization;

namespace Ringline.Engine.Storage;

/// <summary>
/// One program at a time writes to a data folder. The holder keeps "ringline.lock" in the folder open with an
/// exclusive operating-system lock, which the system drops when the holder exits or is killed, so a crashed
/// game never blocks the next start. The file itself may stay behind; it only names the last holder's process.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "ringline.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/> (making the folder if needed). On
    /// <see cref="DataFolderLockOutcome.Taken"/> the caller holds <paramref name="held"/> until it disposes it;
    /// otherwise <paramref name="detail"/> says who holds it or why the folder cannot be written.
    /// </summary>
    public static DataFolderLockOutcome TryTake(string dataFolder, out DataFolderLock? held, out string detail)
    {
        held = null;
        string path;
        try
        {
            string folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            detail = e.Message;
            return Directory.Exists(dataFolder) || e is UnauthorizedAccessException ? DataFolderLockOutcome.ReadOnly : DataFolderLockOutcome.Unavailable;
        }

        FileStream file;
        try
        {
            // FileShare.None is an exclusive, non-blocking lock on the open file (flock on Linux and macOS).
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            detail = e.Message;
            return DataFolderLockOutcome.ReadOnly;
        }
        catch (IOException e) when (File.Exists(path) && IsLockedByOther(path))
        {
            detail = DescribeHolder(path) ?? e.Message;
            return DataFolderLockOutcome.HeldByOther;
        }
        catch (IOException e)
        {
            detail = e.Message;
            return IsReadOnlyFileSystem(e) ? DataFolderLockOutcome.ReadOnly : DataFolderLockOutcome.Unavailable;
        }

        try
        {
            // Who holds it, for the message another program shows; the lock does not depend on it.
            file.SetLength(0);
            byte[] text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.Write(text);
            file.Flush();
        }
        catch (IOException)
        {
        }
        held = new DataFolderLock(file);
        detail = "";
        return DataFolderLockOutcome.Taken;
    }

    /// <summary>
    /// Whether a program holds the lock of <paramref name="dataFolder"/> now; <paramref name="holder"/> names it.
    /// Takes nothing (a reading command can ask without getting in anyone's way for longer than the question).
    /// </summary>
    public static bool IsHeld(string dataFolder, out string holder)
    {
        holder = "";
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        if (!File.Exists(path) || !IsLockedByOther(path)) return false;
        holder = DescribeHolder(path) ?? "another program";
        return true;
    }

    public void Dispose() => _file.Dispose();

    private static bool IsLockedByOther(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return File.Exists(path);
        }
    }

    private static string? DescribeHolder(string path)
    {
        // .NET takes a shared lock for every open that allows sharing, which the holder's exclusive one refuses,
        // so the pid is read with a plain system call that takes no lock.
        byte[]? bytes = WriteAccess.ReadWithoutLock(path, 32);
        if (bytes == null) return null;
        string text = System.Text.Encoding.ASCII.GetString(bytes).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $"process {pid}" : null;
    }

    private static bool IsReadOnlyFileSystem(IOException e) =>
        e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) || (e.HResult & 0xFFFF) == 30;
}
