using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Analytics;

/// <summary>
/// The durable queue behind both analytics clients. The game thread only puts an event in an in-memory
/// queue: no lock, no system call, never a wait on disk or network. A writer thread looks at that queue
/// every <see cref="AnalyticsOptions.WriteInterval"/> (2 ms) and commits what it finds to analytics.db in
/// the data folder, one transaction per look. When a collector is configured, an uploader posts the stored
/// events in batches and deletes them only after a 2xx answer. A killed process loses only the events not
/// yet committed: those sent in the last write interval plus one commit (about 2.5 ms).
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    /// <summary>Empty slots kept for reuse; far more than the game sends in a burst, more are made when needed.</summary>
    private const int PooledSlots = 64;

    /// <summary>Events the pending queue takes within one write interval before it has to grow (and allocate).</summary>
    private const int BurstCapacity = 256;

    private readonly ConcurrentQueue<QueuedEvent> _queue;
    private readonly ConcurrentQueue<QueuedEvent> _freeSlots;
    private int _freeSlotCount;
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
        if (options.WriteInterval <= TimeSpan.Zero || options.WriteInterval > TimeSpan.FromSeconds(1))
            throw new ArgumentOutOfRangeException(nameof(options), "the write interval must be above 0 and at most 1 s");
        _path = path;
        _log = log;
        _options = options;
        _writeBackoff = new UploadBackoff(options.BackoffBase, options.BackoffMax, options.Jitter);
        var slots = new QueuedEvent[PooledSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = new QueuedEvent();
        _freeSlots = new ConcurrentQueue<QueuedEvent>(slots);
        _freeSlotCount = PooledSlots;
        // A queue built from a collection starts with a segment that holds it all; emptied, it keeps that room.
        _queue = new ConcurrentQueue<QueuedEvent>(new QueuedEvent[BurstCapacity]);
        while (_queue.TryDequeue(out _)) { }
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

    /// <summary>
    /// Hands an event to the writer thread. Game thread; never blocks. The writer is deliberately not
    /// woken from here: waking a sleeping thread is a system call that costs 10 to 60 µs, while the
    /// writer finds the event on its own within one write interval.
    /// </summary>
    internal void Enqueue(QueuedEvent slot)
    {
        if (_closing)
        {
            if (Interlocked.Exchange(ref _lateEventWarned, 1) == 0)
                _log.Warning($"analytics event {slot.Name} sent after the outbox was closed; dropped");
            return;
        }
        slot.Time = _options.Clock.GetUtcNow();
        _queue.Enqueue(slot);
        Interlocked.Increment(ref _enqueued);
    }

    /// <summary>An empty slot for the next event: a pooled one when there is one, so sending allocates nothing.</summary>
    internal QueuedEvent Rent()
    {
        if (_freeSlots.TryDequeue(out var slot))
        {
            Interlocked.Decrement(ref _freeSlotCount);
            return slot;
        }
        return new QueuedEvent();
    }

    private void Return(List<QueuedEvent> slots, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var slot = slots[i];
            slot.Clear();
            if (Volatile.Read(ref _freeSlotCount) >= PooledSlots) continue;
            _freeSlots.Enqueue(slot);
            Interlocked.Increment(ref _freeSlotCount);
        }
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
            while (_queue.TryDequeue(out var queued)) pending.Add(queued);

            if (pending.Count > 0)
            {
                // Logged before settling, so whoever waits in Flush finds the line already written.
                if (pending.Count > _options.Capacity)
                {
                    int droppedInMemory = pending.Count - _options.Capacity;
                    LogDropped(droppedInMemory);
                    Return(pending, droppedInMemory);
                    pending.RemoveRange(0, droppedInMemory);
                    Settle(droppedInMemory);
                }

                if (TryAppend(pending, out int droppedOnDisk, out var error))
                {
                    if (failures > 0) _log.Info($"the analytics outbox {_path} takes writes again");
                    failures = 0;
                    if (droppedOnDisk > 0) LogDropped(droppedOnDisk);
                    Settle(pending.Count);
                    Return(pending, pending.Count);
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

                if (pending.Count > 0) continue;
            }

            if (_closing && _queue.IsEmpty) break;
            // A plain sleep is the cheapest idle wait here (an event wait with a time-out costs more CPU per wake-up).
            Thread.Sleep(_options.WriteInterval);
        }
    }

    private void LogDropped(int count) =>
        _log.Warning($"analytics outbox full ({_options.Capacity} events): dropped {count} oldest events");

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
