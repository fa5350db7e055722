using System.Collections.Concurrent;
using System.Text;

namespace Ringline.Engine.Logging;

/// <summary>
/// The engine's plain-text log. Lines are queued on the calling thread (cheap, no I/O) and written
/// to the log file and standard error by a background thread, so per-frame diagnostics cost next
/// to nothing. Lines below <see cref="ConsoleLevel"/> go to the file only.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly BlockingCollection<(LogLevel Level, string Message)> _pending = new(new ConcurrentQueue<(LogLevel, string)>());
    private readonly Thread? _writer;
    private readonly TextWriter? _file;
    private readonly TextWriter? _console;
    private readonly Lock _memoryLock = new();
    private readonly List<string>? _memory;
    private long _errorCount;

    /// <summary>Lines at or above this level are echoed to standard error.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Lines below this level are dropped before they cost anything.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>How many error lines have been logged since start (exceptions in callbacks among them).</summary>
    public long ErrorCount => Interlocked.Read(ref _errorCount);

    private Log(string? filePath, TextWriter? console, bool keepInMemory)
    {
        _console = console;
        if (keepInMemory) _memory = new List<string>();
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console?.WriteLine($"ringline: cannot write the log file {filePath} ({e.Message}); logging to standard error only");
            }
        }
        if (_file != null || _console != null)
        {
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "ringline-log" };
            _writer.Start();
        }
    }

    /// <summary>A log that writes to a file (appending) and to standard error.</summary>
    public static Log ToFile(string filePath) => new(filePath, Console.Error, keepInMemory: false);

    /// <summary>A log that only echoes to standard error.</summary>
    public static Log ToConsole() => new(null, Console.Error, keepInMemory: false);

    /// <summary>A log kept in memory, for tests that look at what was logged.</summary>
    public static Log InMemory() => new(null, null, keepInMemory: true);

    /// <summary>Every line logged so far, for an in-memory log; empty otherwise.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (_memory == null) return Array.Empty<string>();
            lock (_memoryLock) return _memory.ToArray();
        }
    }

    /// <summary>Whether any logged line contains the given text (in-memory logs only).</summary>
    public bool Contains(string text)
    {
        if (_memory == null) return false;
        lock (_memoryLock)
        {
            foreach (var line in _memory)
                if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>How many logged lines contain the given text (in-memory logs only).</summary>
    public int Count(string text)
    {
        if (_memory == null) return 0;
        int n = 0;
        lock (_memoryLock)
        {
            foreach (var line in _memory)
                if (line.Contains(text, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        if (level == LogLevel.Error) Interlocked.Increment(ref _errorCount);
        if (_memory != null)
        {
            lock (_memoryLock) _memory.Add(message);
        }
        if (_writer == null) return;
        // Only the level and the message cross to the writer thread: formatting happens there, so a per-frame
        // diagnostic line costs the game thread no allocation.
        if (_pending.IsAddingCompleted) return;
        try
        {
            _pending.Add((level, message));
        }
        catch (InvalidOperationException)
        {
            // The log closed between the check and the add: the line goes nowhere, as after Dispose.
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    private void WriteLoop()
    {
        foreach (var (level, message) in _pending.GetConsumingEnumerable())
        {
            string tag = Tag(level);
            if (_file != null)
            {
                _file.Write(DateTime.Now.ToString("HH:mm:ss.fff"));
                _file.Write(' ');
                _file.Write(tag);
                _file.Write(' ');
                _file.WriteLine(message);
                if (_pending.Count == 0) _file.Flush();
            }
            if (level >= ConsoleLevel) _console?.WriteLine("ringline: " + tag + " " + message);
        }
        _file?.Flush();
    }

    /// <summary>Writes out every queued line and closes the file.</summary>
    public void Dispose()
    {
        _pending.CompleteAdding();
        _writer?.Join(TimeSpan.FromSeconds(2));
        _file?.Dispose();
    }
}
