using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Analytics;

/// <summary>
/// The durable queue behind both analytics clients. The game thread only puts an event in memory
/// (well under a microsecond, never a wait on disk or network); a writer thread commits it to
/// analytics.db in the data folder at once, in one transaction per wake-up; an uploader, when a
/// collector is configured, posts the stored events in batches and deletes them only after a 2xx answer.
/// A killed process loses only events not yet committed: those enqueued within the writer's last
/// wake-up, typically well under a millisecond.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    private readonly ConcurrentQueue<QueuedEvent> _queue = new();
    private readonly ManualResetEventSlim _work = new(false);
    private readonly ManualResetEventSlim _stopping = new(false);
    private readonly object _settledGate = new();
    private readonly Lock _databaseLock = new();
    private readonly string? _path;
    private readonly Log _log;
    private readonly AnalyticsOptions _options;
    private readonly UploadBackoff _writeBackoff;
    private readonly Thread _writer;
    private readonly OutboxUploader? _uploader;
    private OutboxDatabase? _database;
    private SqliteException? _damage;
    private bool _databaseClosed;
    private long _enqueued;
    private long _settled;
    private volatile bool _closing;
    private int _lateEventWarned;

    private AnalyticsOutbox(string? path, Log log, AnalyticsOptions options)
    {
        if (options.BatchSize is < 1 or > AnalyticsOptions.MaxBatchSize)
            throw new ArgumentOutOfRangeException(nameof(options), $"the batch size must be 1 to {AnalyticsOptions.MaxBatchSize}");
        if (options.Capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(options), "the outbox capacity must be at least 1");
        _path = path;
        _log = log;
        _options = options;
        _writeBackoff = new UploadBackoff(options.BackoffBase, options.BackoffMax, options.Jitter);
        if (path == null) _database = OutboxDatabase.OpenInMemory();
        _uploader = OutboxUploader.Create(this, options, log);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "ringline-analytics-outbox" };
        _writer.Start();
        _uploader?.Start();
    }

    /// <summary>
    /// Opens the outbox in <paramref name="dataFolder"/> (analytics.db). Without <paramref name="options"/>
    /// the endpoint and token are read from the environment and the folder's settings.json. Never fails on
    /// disk trouble: events then wait in memory while the writer keeps trying.
    /// </summary>
    public static AnalyticsOutbox Open(string dataFolder, Log log, AnalyticsOptions? options = null) =>
        new(Path.Combine(Path.GetFullPath(dataFolder), OutboxDatabase.FileName), log, options ?? AnalyticsOptions.Load(dataFolder, log));

    /// <summary>An outbox that lives in memory only, for headless runs and tests; it uploads only if the options name an endpoint.</summary>
    public static AnalyticsOutbox InMemory(Log log, AnalyticsOptions? options = null) => new(null, log, options ?? new AnalyticsOptions());

    /// <summary>The outbox file, or null for an in-memory outbox.</summary>
    public string? DatabasePath => _path;

    /// <summary>Whether a collector is configured and the uploader runs.</summary>
    public bool IsUploading => _uploader != null;

    internal Log Log => _log;

    /// <summary>Hands an event to the writer thread. Game thread; never blocks.</summary>
    internal void Enqueue(string client, string name, KeyValuePair<string, string?>[] payload)
    {
        if (_closing)
        {
            if (Interlocked.Exchange(ref _lateEventWarned, 1) == 0)
                _log.Warning($"analytics event {name} sent after the outbox was closed; dropped");
            return;
        }
        _queue.Enqueue(new QueuedEvent(client, name, payload, _options.Clock.GetUtcNow()));
        Interlocked.Increment(ref _enqueued);
        _work.Set();
    }

    /// <summary>
    /// Waits until every event enqueued before this call is committed to the outbox (or was dropped by
    /// the capacity limit). False when that did not happen within <paramref name="timeout"/>, for example
    /// while the disk refuses writes.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref _enqueued);
        bool forever = timeout == Timeout.InfiniteTimeSpan;
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_settledGate)
        {
            while (Interlocked.Read(ref _settled) < target)
            {
                long left = deadline - Environment.TickCount64;
                if (!forever && left <= 0) return false;
                if (!_writer.IsAlive) return Interlocked.Read(ref _settled) >= target;
                Monitor.Wait(_settledGate, forever ? 100 : (int)Math.Min(left, 100));
            }
        }
        return true;
    }

    /// <summary>Every stored event, oldest first (events still in memory are not included; see <see cref="Flush"/>).</summary>
    public IReadOnlyList<OutboxEntry> ReadEntries()
    {
        lock (_databaseLock)
        {
            try
            {
                return OpenDatabaseLocked()?.ReadAll() ?? new List<OutboxEntry>();
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                _log.Warning($"cannot read the analytics outbox {_path} ({e.Message})");
                return new List<OutboxEntry>();
            }
        }
    }

    /// <summary>The oldest queued events for the uploader, with the outbox's source id; empty while the file is not open.</summary>
    internal List<OutboxEntry> ReadUploadBatch(int limit, out string source)
    {
        lock (_databaseLock)
        {
            source = _database?.Source ?? "";
            return _database?.ReadQueued(limit) ?? new List<OutboxEntry>();
        }
    }

    internal void RemoveDelivered(List<OutboxEntry> batch)
    {
        lock (_databaseLock) _database?.Delete(batch);
    }

    internal void SetAside(List<OutboxEntry> batch)
    {
        lock (_databaseLock) _database?.MarkRejected(batch);
    }

    private OutboxDatabase? OpenDatabaseLocked()
    {
        if (_database == null && _path != null && !_databaseClosed)
        {
            _database = OutboxDatabase.OpenFile(_path, _log, _damage);
            _damage = null;
        }
        return _database;
    }

    private void WriteLoop()
    {
        var pending = new List<QueuedEvent>();
        int failures = 0;
        // Opening early lets the uploader start on events left over from the last run.
        lock (_databaseLock)
        {
            try { OpenDatabaseLocked(); }
            catch (Exception) { /* reported by the first write that needs the file */ }
        }
        _uploader?.Wake();

        while (true)
        {
            _work.Reset();
            while (_queue.TryDequeue(out var queued)) pending.Add(queued);

            if (pending.Count > 0)
            {
                int droppedInMemory = 0;
                if (pending.Count > _options.Capacity)
                {
                    droppedInMemory = pending.Count - _options.Capacity;
                    pending.RemoveRange(0, droppedInMemory);
                    Settle(droppedInMemory);
                }

                if (TryAppend(pending, out int droppedOnDisk, out var error))
                {
                    if (failures > 0) _log.Info($"the analytics outbox {_path} takes writes again");
                    failures = 0;
                    Settle(pending.Count);
                    pending.Clear();
                    _uploader?.Wake();
                }
                else
                {
                    failures++;
                    if (failures == 1)
                        _log.Error($"cannot write the analytics outbox {_path} ({error!.Message}); keeping {pending.Count} events in memory and trying again");
                    if (_closing && failures >= 2)
                    {
                        _log.Error($"the analytics outbox {_path} could not be written before closing; {pending.Count} events are lost");
                        Settle(pending.Count);
                        pending.Clear();
                        break;
                    }
                    _stopping.Wait(_writeBackoff.Next(failures));
                }

                int dropped = droppedInMemory + droppedOnDisk;
                if (dropped > 0)
                    _log.Warning($"analytics outbox full ({_options.Capacity} events): dropped {dropped} oldest events");
                if (pending.Count > 0) continue;
            }

            if (_closing && _queue.IsEmpty) break;
            _work.Wait();
        }
    }

    private bool TryAppend(List<QueuedEvent> events, out int dropped, out Exception? error)
    {
        dropped = 0;
        error = null;
        lock (_databaseLock)
        {
            try
            {
                var database = OpenDatabaseLocked() ?? throw new ObjectDisposedException(nameof(AnalyticsOutbox));
                dropped = database.Append(events, _options.Capacity);
                return true;
            }
            catch (Exception e)
            {
                error = e;
                if (_path != null)
                {
                    // Start over with a fresh connection; damage found while writing moves the file aside.
                    if (e is SqliteException sqlite && OutboxDatabase.IsDamaged(sqlite)) _damage = sqlite;
                    _database?.Dispose();
                    _database = null;
                }
                return false;
            }
        }
    }

    private void Settle(int count)
    {
        Interlocked.Add(ref _settled, count);
        lock (_settledGate) Monitor.PulseAll(_settledGate);
    }

    /// <summary>Commits every event still in memory, stops the uploader (unsent events stay for the next run) and closes the file.</summary>
    public void Dispose()
    {
        if (_closing) return;
        _closing = true;
        _stopping.Set();
        _work.Set();
        _writer.Join(TimeSpan.FromSeconds(10));
        _uploader?.Dispose();
        lock (_databaseLock)
        {
            _databaseClosed = true;
            _database?.Dispose();
            _database = null;
        }
        lock (_settledGate) Monitor.PulseAll(_settledGate);
    }
}
