using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Storage;

/// <summary>
/// The one background thread that owns the progress database. The game thread hands it changed
/// keys through a lock-free queue and never waits; the thread commits whatever is queued, checkpoints
/// the write-ahead log and, when saving fails, keeps every value and tries again.
/// </summary>
internal sealed class ProgressWriter : IDisposable
{
    /// <summary>How long a failing store waits before it tries the disk again on its own.</summary>
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    /// <summary>Entries taken off the queue per transaction, so a flood of writes still commits often.</summary>
    private const int MaxBatch = 4096;

    /// <summary>
    /// While the game is writing, the writer looks at the queue this often instead of being woken:
    /// waking a sleeping thread costs the game thread tens of microseconds (sometimes far more on a
    /// busy machine), looking costs it nothing, and a write still reaches the file within milliseconds.
    /// </summary>
    private const int PollMilliseconds = 2;

    /// <summary>Changed keys the queue holds before it has to grow (a key is queued at most once).</summary>
    private const int QueueSlots = 1024;

    /// <summary>After this long without writes the writer sleeps until the next write wakes it.</summary>
    private const long StayAwakeMilliseconds = 2000;

    private readonly string _path;
    private readonly Log _log;
    private readonly ConcurrentQueue<ProgressSlot> _queue = CreateQueue();
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly Thread _thread;
    private readonly object _flushGate = new();

    // Owned by the writer thread once it has started.
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private readonly List<StoredValue> _batch = new();
    private bool _deletePending;
    private readonly Dictionary<string, StoredValue> _everything = new(StringComparer.Ordinal);
    private bool _failing;
    private bool _failureLogged;
    private string _failure = "";
    private long _nextRetry;
    private long _lastWrite;

    // Shared between the threads.
    private int _idle;
    private volatile bool _stopping;
    private volatile bool _persistent = true;
    private long _flushRequested;
    private long _flushCompleted;

    public ProgressWriter(string path, SqliteConnection connection, IEnumerable<StoredValue> loaded, Log log)
    {
        _path = path;
        _log = log;
        _connection = connection;
        _upsert = ProgressDatabase.PrepareUpsert(connection);
        foreach (var entry in loaded) _everything[entry.Key] = entry;
        _thread = new Thread(Run) { IsBackground = true, Name = "ringline-progress" };
        _thread.Start();
    }

    /// <summary>False from a failed save until a later one succeeds.</summary>
    public bool IsPersistent => _persistent;

    /// <summary>Tells the writer a key changed (game thread; never blocks).</summary>
    public void Changed(ProgressSlot slot, StoredType type, int bits)
    {
        if (!slot.Publish(type, bits)) return; // already queued: the writer will read the new value
        _queue.Enqueue(slot);
        WakeWriter();
    }

    /// <summary>
    /// Marks the place in the queue where every saved entry is deleted: what was queued before it is written and
    /// then deleted with the rest, what is queued after it is kept (game thread; never blocks).
    /// </summary>
    public void DeleteAll()
    {
        _queue.Enqueue(ProgressSlot.DeleteAllMarker);
        WakeWriter();
    }

    /// <summary>Waits until everything handed over so far has been committed (or kept after a failed attempt).</summary>
    public bool Flush(TimeSpan timeout)
    {
        long request = Interlocked.Increment(ref _flushRequested);
        _wake.Release();
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_flushGate)
        {
            while (Interlocked.Read(ref _flushCompleted) < request)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !_thread.IsAlive) return false;
                Monitor.Wait(_flushGate, (int)Math.Min(left, 250));
            }
        }
        return true;
    }

    /// <summary>Commits what is queued, closes the database and ends the thread.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _wake.Release();
        if (!_thread.Join(TimeSpan.FromSeconds(10)))
            _log.Error($"saving progress to {_path} did not finish in time at shutdown; the latest changes may be lost");
    }

    /// <summary>
    /// A queue whose ring already holds <see cref="QueueSlots"/> entries, so the game thread never has to
    /// grow it. The queue's only sizing hook is its collection constructor, which sizes the ring to the collection.
    /// </summary>
    private static ConcurrentQueue<ProgressSlot> CreateQueue()
    {
        var queue = new ConcurrentQueue<ProgressSlot>(new ProgressSlot[QueueSlots]);
        while (queue.TryDequeue(out _))
        {
        }
        return queue;
    }

    private void WakeWriter()
    {
        // Only a writer in deep sleep needs the (comparatively costly) signal; a polling one finds the entry itself.
        if (Volatile.Read(ref _idle) == 1 && Interlocked.Exchange(ref _idle, 0) == 1) _wake.Release();
    }

    private bool HasWork() =>
        !_queue.IsEmpty || _stopping || Interlocked.Read(ref _flushRequested) > Interlocked.Read(ref _flushCompleted);

    private void Run()
    {
        try
        {
            RunUntilStopped();
        }
        catch (Exception e)
        {
            // Not expected (every disk error is handled below); if it happens, say so rather than go quiet.
            _persistent = false;
            _log.Error($"saving progress to {_path} stopped: {e}");
        }
        CloseConnection();
        // Wake anyone still waiting; the thread is gone.
        lock (_flushGate) Monitor.PulseAll(_flushGate);
    }

    private void RunUntilStopped()
    {
        while (true)
        {
            long flushSeen = Interlocked.Read(ref _flushRequested);
            bool stopping = _stopping;
            bool wrote = CommitBatch();
            if (wrote) _lastWrite = Environment.TickCount64;
            if (!_queue.IsEmpty) continue;

            if (wrote && !_failing && !File.Exists(_path))
                Fail("the database file was removed while the game ran");
            bool flushAsked = flushSeen > Interlocked.Read(ref _flushCompleted);
            if (_failing && (stopping || flushAsked || Environment.TickCount64 >= _nextRetry)) Recover();
            if (flushAsked) CompleteFlush(flushSeen);
            if (stopping) return;
            Sleep();
        }
    }

    private void Sleep()
    {
        if (Environment.TickCount64 - _lastWrite < StayAwakeMilliseconds)
        {
            _wake.Wait(PollMilliseconds); // Flush and Dispose still wake it at once
            return;
        }
        Interlocked.Exchange(ref _idle, 1);
        if (HasWork())
        {
            // A write or request slipped in; if its sender already signalled, use up that signal.
            if (Interlocked.Exchange(ref _idle, 0) == 0) _wake.Wait();
            return;
        }
        if (_failing) _wake.Wait(RetryInterval);
        else _wake.Wait();
        Interlocked.Exchange(ref _idle, 0);
    }

    /// <summary>Takes the latest value of every changed key and commits them together in one transaction.</summary>
    private bool CommitBatch()
    {
        _batch.Clear();
        bool deleteAfter = false;
        for (int n = 0; n < MaxBatch && _queue.TryDequeue(out var slot); n++)
        {
            if (ReferenceEquals(slot, ProgressSlot.DeleteAllMarker))
            {
                deleteAfter = true;
                break;
            }
            var entry = slot.Take();
            _batch.Add(entry);
            _everything[entry.Key] = entry;
        }
        if (deleteAfter)
        {
            _everything.Clear();
            _deletePending = true;
        }
        if (_batch.Count == 0 && !deleteAfter) return false;
        if (_failing) return true;
        try
        {
            // What was queued ahead of a deletion is deleted with the rest, so it need not be written.
            if (_deletePending) DeleteEverything();
            else Write(_batch);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the values are still held in _everything and are written on recovery.
            Fail(e.Message);
        }
        return true;
    }

    private void Write(ICollection<StoredValue> entries)
    {
        var connection = _connection!;
        var upsert = _upsert!;
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        foreach (var entry in entries)
        {
            ProgressDatabase.Bind(upsert, entry);
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
        upsert.Transaction = null;
    }

    private void DeleteEverything()
    {
        using var delete = _connection!.CreateCommand();
        delete.CommandText = "DELETE FROM progress";
        delete.ExecuteNonQuery();
        _deletePending = false;
    }

    private void Fail(string reason)
    {
        _failing = true;
        _failure = reason;
        _nextRetry = 0; // try at once: a removed file or a dropped connection often comes back on reopening
    }

    /// <summary>Opens the database afresh (making the folder and file again if needed) and writes every value.</summary>
    private void Recover()
    {
        CloseConnection();
        string problem;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // Every value is in memory and is written below, so bad rows on disk can simply go.
            var state = ProgressDatabase.TryOpen(_path, out var connection, out _, out _, out problem, dropBadRows: true);
            if (state == ProgressDatabaseState.Damaged)
            {
                string moved = ProgressDatabase.MoveAside(_path, DateTime.Now);
                _log.Warning($"the progress database {_path} is damaged ({problem}); it was moved to {Path.GetFileName(moved)} and is written afresh from the progress in memory");
                state = ProgressDatabase.TryOpen(_path, out connection, out _, out _, out problem, dropBadRows: true);
            }
            if (state == ProgressDatabaseState.Opened)
            {
                _connection = connection;
                _upsert = ProgressDatabase.PrepareUpsert(connection!);
                if (_deletePending) DeleteEverything();
                Write(_everything.Values);
                Recovered();
                return;
            }
        }
        catch (Exception e)
        {
            problem = e.Message;
        }
        CloseConnection();
        _persistent = false;
        _nextRetry = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
        if (!_failureLogged)
        {
            _failureLogged = true;
            _log.Error($"cannot save progress to {_path} ({_failure}; {problem}); progress is kept in memory while the game runs and saving is retried");
        }
    }

    private void Recovered()
    {
        if (_failureLogged) _log.Info($"progress is saved to {_path} again");
        else _log.Warning($"saving progress to {_path} ran into a problem ({_failure}); the database was opened again and all progress written to it");
        _failing = false;
        _failureLogged = false;
        _persistent = true;
    }

    private void CompleteFlush(long request)
    {
        lock (_flushGate)
        {
            Interlocked.Exchange(ref _flushCompleted, request);
            Monitor.PulseAll(_flushGate);
        }
    }

    private void CloseConnection()
    {
        try
        {
            _upsert?.Dispose();
            // Closing the last connection checkpoints the log into the database, here on this thread.
            _connection?.Dispose();
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            // A connection to a vanished or full disk may not close cleanly; the data is in _everything.
        }
        _upsert = null;
        _connection = null;
    }
}
