using System.Text.Json;
using System.Text.Json.Nodes;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Storage;

/// <summary>
/// The player's settings: one JSON object in the data folder's settings.json (volumes, display and motion
/// options, and the analytics endpoint that a maintainer may put there). Reads come from memory; a set changes
/// memory at once and the file is rewritten whole by a background writer, into a temporary file that is flushed
/// to disk and then renamed over the old one, so a crash leaves either the old file or the new one, never half.
/// Keys this program does not know are kept as they are. A value of the wrong type, out of range or not finite
/// reads as the default, with one warning per key.
/// </summary>
public sealed class SettingsFile : IDisposable
{
    public const string FileName = "settings.json";

    private readonly string? _path;
    private readonly Log? _log;
    private readonly Lock _lock = new();
    private readonly JsonObject _values;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Thread? _writer;
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    private long _version;
    private long _writtenVersion;
    private bool _disposed;
    private bool _writeFailureReported;

    private SettingsFile(string? path, Log? log, JsonObject values, bool writes = true)
    {
        _path = path;
        _log = log;
        _values = values;
        if (path != null && writes)
        {
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "ringline-settings" };
            _writer.Start();
        }
    }

    /// <summary>Raised on the setting thread with the key that changed.</summary>
    public event Action<string>? Changed;

    /// <summary>Where the settings are kept (or were read from); null for an in-memory set.</summary>
    public string? FilePath => _path;

    /// <summary>
    /// Reads the settings at <paramref name="path"/>. A missing file is an empty set; a file that is not a JSON
    /// object is reported once and read as empty, and stays untouched until the first setting is changed.
    /// </summary>
    public static SettingsFile Open(string path, Log log) => new(path, log, Parse(path, log));

    /// <summary>
    /// Reads the settings at <paramref name="path"/> as <see cref="Open"/> does, for a reader that changes none:
    /// nothing is ever written back (a change stays in memory).
    /// </summary>
    public static SettingsFile Read(string path, Log log) => new(path, log, Parse(path, log), writes: false);

    private static JsonObject Parse(string path, Log log)
    {
        var values = new JsonObject();
        try
        {
            if (File.Exists(path))
            {
                var node = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (node is JsonObject parsed) values = parsed;
                else log.Warning($"{path} is not a JSON object; the default settings are used");
            }
        }
        catch (JsonException e)
        {
            // The message is left out on purpose: it can quote the file, which may hold the analytics token.
            log.Warning($"{path} is not valid JSON (line {e.LineNumber + 1}); the default settings are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot read {path} ({e.Message}); the default settings are used");
        }
        return values;
    }

    /// <summary>Settings that live in memory only (tests, runs without a data folder).</summary>
    public static SettingsFile InMemory(Log? log = null) => new(null, log, new JsonObject());

    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        lock (_lock)
        {
            var node = _values[key];
            if (node == null) return defaultValue;
            if (TryNumber(node, out double number) && double.IsFinite(number) && number >= min && number <= max)
                return (float)number;
            WarnOnce(key, $"a number from {min} to {max}", defaultValue);
            return defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue, int min, int max)
    {
        lock (_lock)
        {
            var node = _values[key];
            if (node == null) return defaultValue;
            if (TryNumber(node, out double number) && number == Math.Floor(number) && number >= min && number <= max)
                return (int)number;
            WarnOnce(key, $"a whole number from {min} to {max}", defaultValue);
            return defaultValue;
        }
    }

    public bool GetBool(string key, bool defaultValue)
    {
        lock (_lock)
        {
            var node = _values[key];
            if (node == null) return defaultValue;
            if (node.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return node.GetValue<bool>();
            WarnOnce(key, "true or false", defaultValue);
            return defaultValue;
        }
    }

    /// <summary>
    /// The text at <paramref name="key"/>: false when the key is absent, and false with <paramref name="present"/>
    /// set when it holds something else, which is not reported (the caller says what it does without it).
    /// </summary>
    public bool TryGetString(string key, out string? value, out bool present)
    {
        lock (_lock)
        {
            var node = _values[key];
            present = node != null;
            value = node != null && node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : null;
            return value != null;
        }
    }

    public string? GetString(string key)
    {
        lock (_lock)
        {
            var node = _values[key];
            if (node == null) return null;
            if (node.GetValueKind() == JsonValueKind.String) return node.GetValue<string>();
            WarnOnce(key, "a text value", "none");
            return null;
        }
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a setting must be a finite number");
        Set(key, JsonValue.Create(Math.Round(value, 4)));
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetBool(string key, bool value) => Set(key, JsonValue.Create(value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    /// <summary>Forgets a key, so that it reads as its default again.</summary>
    public void Remove(string key)
    {
        lock (_lock)
        {
            if (!_values.Remove(key)) return;
            _warned.Remove(key);
            MarkChanged();
        }
        Changed?.Invoke(key);
    }

    private void Set(string key, JsonNode value)
    {
        lock (_lock)
        {
            var old = _values[key];
            if (old != null && JsonNode.DeepEquals(old, value)) return;
            _values[key] = value;
            _warned.Remove(key);
            MarkChanged();
        }
        Changed?.Invoke(key);
    }

    /// <summary>Waits until every setting changed so far is on disk (or its write has failed and been reported).</summary>
    public void Flush()
    {
        if (_writer == null) return;
        _idle.Wait();
    }

    private static bool TryNumber(JsonNode node, out double number)
    {
        number = 0;
        return node.GetValueKind() == JsonValueKind.Number
            && double.TryParse(node.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private void MarkChanged()
    {
        _version++;
        if (_writer == null) return;
        _idle.Reset();
        _wake.Set();
    }

    private void WarnOnce(string key, string expected, object defaultValue)
    {
        if (!_warned.Add(key)) return;
        _log?.Warning($"setting {key} should be {expected}; using {defaultValue}");
    }

    private void WriteLoop()
    {
        while (true)
        {
            _wake.WaitOne();
            string text;
            long version;
            bool stopping;
            lock (_lock)
            {
                stopping = _disposed;
                version = _version;
                if (version == _writtenVersion)
                {
                    _idle.Set();
                    if (stopping) return;
                    continue;
                }
                text = _values.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            }
            Write(text);
            lock (_lock)
            {
                _writtenVersion = version;
                if (_version == _writtenVersion) _idle.Set();
                else _wake.Set();
                if (_disposed && _version == _writtenVersion) return;
            }
        }
    }

    private void Write(string text)
    {
        string path = _path!;
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureReported) _log?.Warning($"cannot write {path} ({e.Message}); settings changes are kept for this run only");
            _writeFailureReported = true;
            try { File.Delete(temporary); } catch (Exception) { /* nothing more to do */ }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        if (_writer == null) return;
        _wake.Set();
        _writer.Join();
        _wake.Dispose();
        _idle.Dispose();
    }
}
