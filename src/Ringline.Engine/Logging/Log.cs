using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;

namespace Ringline.Engine.Logging;

/// <summary>
/// The engine's plain-text log. Lines are queued on the calling thread (cheap, no I/O) and written
/// to the log file and standard error by a background thread, so per-frame diagnostics cost next
/// to nothing. Lines below <see cref="ConsoleLevel"/> go to the file only. The game's own diagnostic
/// lines (<see cref="Diagnostic(string)"/>) are written only when the log is <see cref="Verbose"/>.
/// Each line reaches the file as one appended write, and the file is rotated at
/// <see cref="RotateBytes"/>, keeping one previous file (".1").
/// </summary>
public sealed class Log : IDisposable
{
    private readonly BlockingCollection<(LogLevel Level, string Message)> _pending = new(new ConcurrentQueue<(LogLevel, string)>());
    private readonly Thread? _writer;
    private readonly AppendOnlyFile? _file;
    private byte[] _lineBuffer = new byte[512];
    private readonly TextWriter? _console;
    private readonly Lock _memoryLock = new();
    private readonly List<string>? _memory;
    private long _errorCount;
    private long _fileBytes;

    /// <summary>Lines at or above this level are echoed to standard error.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Lines below this level are dropped before they cost anything.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Whether diagnostic lines are written (the program's --verbose); without it they cost nothing.</summary>
    public bool Verbose { get; set; }

    /// <summary>When the log file reaches this size it becomes the previous file and a new one starts.</summary>
    public const long RotateBytes = 5L * 1024 * 1024;

    /// <summary>The suffix of the one previous log file kept after a rotation.</summary>
    public const string PreviousSuffix = ".1";

    /// <summary>How many error lines have been logged since start (exceptions in callbacks among them).</summary>
    public long ErrorCount => Interlocked.Read(ref _errorCount);

    private Log(string? filePath, TextWriter? console, bool keepInMemory, bool verbose)
    {
        _console = console;
        Verbose = verbose;
        if (keepInMemory) _memory = new List<string>();
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = AppendOnlyFile.Open(Path.GetFullPath(filePath));
                _fileBytes = _file.Length;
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
    public static Log ToFile(string filePath, bool verbose = false) => new(filePath, Console.Error, keepInMemory: false, verbose);

    /// <summary>A log that only echoes to standard error.</summary>
    public static Log ToConsole(bool verbose = false) => new(null, Console.Error, keepInMemory: false, verbose);

    /// <summary>A log kept in memory, for tests that look at what was logged.</summary>
    public static Log InMemory(bool verbose = false) => new(null, null, keepInMemory: true, verbose);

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

    /// <summary>A diagnostic line of the game (an info line), written only when the log is verbose.</summary>
    public void Diagnostic(string message) => Diagnostic(LogLevel.Info, message);

    /// <summary>A diagnostic line at the given level, written only when the log is verbose.</summary>
    public void Diagnostic(LogLevel level, string message)
    {
        if (Verbose) Write(level, message);
    }

    /// <summary>A diagnostic line made from an interpolated string, which is only built when the log is verbose.</summary>
    public void Diagnostic([InterpolatedStringHandlerArgument("")] ref DiagnosticLine message) => Diagnostic(LogLevel.Info, ref message);

    /// <summary>The same at the given level.</summary>
    public void Diagnostic(LogLevel level, [InterpolatedStringHandlerArgument("")] ref DiagnosticLine message)
    {
        if (Verbose) Write(level, message.ToStringAndClear());
    }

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
        bool fileBroken = false;
        foreach (var (level, message) in _pending.GetConsumingEnumerable())
        {
            string tag = Tag(level);
            if (_file != null && !fileBroken)
            {
                try
                {
                    WriteLine(_file, tag, message);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    fileBroken = true;
                    _console?.WriteLine($"ringline: writing the log file {_file.Path} failed ({e.Message}); logging to standard error only");
                }
            }
            if (level >= ConsoleLevel) _console?.WriteLine("ringline: " + tag + " " + message);
        }
    }

    // The whole line, time stamp to newline, goes out in one append.
    private void WriteLine(AppendOnlyFile file, string tag, string message)
    {
        string stamp = DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        int length = Encoding.UTF8.GetMaxByteCount(stamp.Length + tag.Length + message.Length + 3);
        if (_lineBuffer.Length < length) _lineBuffer = new byte[Math.Max(length, _lineBuffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(stamp, 0, stamp.Length, _lineBuffer, 0);
        _lineBuffer[n++] = (byte)' ';
        n += Encoding.UTF8.GetBytes(tag, 0, tag.Length, _lineBuffer, n);
        _lineBuffer[n++] = (byte)' ';
        n += Encoding.UTF8.GetBytes(message, 0, message.Length, _lineBuffer, n);
        _lineBuffer[n++] = (byte)'\n';
        if (_fileBytes + n > RotateBytes)
        {
            // Another program may share the file: its real size decides.
            _fileBytes = file.Length;
            if (_fileBytes + n > RotateBytes && _fileBytes > 0)
            {
                file.RotateTo(file.Path + PreviousSuffix);
                _fileBytes = 0;
            }
        }
        file.Append(_lineBuffer, n);
        _fileBytes += n;
    }

    /// <summary>Writes out every queued line and closes the file.</summary>
    public void Dispose()
    {
        _pending.CompleteAdding();
        _writer?.Join(TimeSpan.FromSeconds(2));
        _file?.Dispose();
    }
}
