using System.Globalization;
using Microsoft.Data.Sqlite;
using Ringline.Engine.Logging;

namespace Ringline.Engine.Analytics;

/// <summary>
/// The outbox file: one SQLite database in WAL mode with synchronous NORMAL, so a committed row survives a
/// killed process (an operating-system crash or power cut can still take the last commits with it).
/// Not thread-safe: its owner serialises access.
/// </summary>
internal sealed class OutboxDatabase : IDisposable
{
    public const string FileName = "analytics.db";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS events (
            sequence INTEGER PRIMARY KEY AUTOINCREMENT,
            client   TEXT NOT NULL,
            name     TEXT NOT NULL,
            payload  TEXT NOT NULL,
            time     TEXT NOT NULL,
            status   TEXT NOT NULL DEFAULT 'queued'
        );
        CREATE INDEX IF NOT EXISTS events_by_status ON events(status, sequence);
        CREATE TABLE IF NOT EXISTS outbox_info (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        """;

    private const string SelectColumns = "SELECT sequence, client, name, payload, time, status FROM events";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _trim;

    /// <summary>Names this outbox in uploads; kept in the file, so it stays the same across runs.</summary>
    public string Source { get; }

    private OutboxDatabase(SqliteConnection connection)
    {
        _connection = connection;
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute(Schema);
        using (var claim = connection.CreateCommand())
        {
            claim.CommandText = "INSERT OR IGNORE INTO outbox_info(key, value) VALUES ('source', $id)";
            claim.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
            claim.ExecuteNonQuery();
        }
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT value FROM outbox_info WHERE key = 'source'";
            Source = (string)read.ExecuteScalar()!;
        }

        _insert = connection.CreateCommand();
        _insert.CommandText = "INSERT INTO events(client, name, payload, time, status) VALUES ($client, $name, $payload, $time, 'queued')";
        _insert.Parameters.Add("$client", SqliteType.Text);
        _insert.Parameters.Add("$name", SqliteType.Text);
        _insert.Parameters.Add("$payload", SqliteType.Text);
        _insert.Parameters.Add("$time", SqliteType.Text);

        // Everything older than the newest `capacity` rows goes.
        _trim = connection.CreateCommand();
        _trim.CommandText = "DELETE FROM events WHERE sequence <= (SELECT sequence FROM events ORDER BY sequence DESC LIMIT 1 OFFSET $capacity)";
        _trim.Parameters.Add("$capacity", SqliteType.Integer);
    }

    /// <summary>
    /// Opens (or creates) the outbox file. A file that is not a readable database is moved aside under a
    /// dated name, never deleted, and a fresh outbox takes its place.
    /// </summary>
    /// <param name="damaged">Set when a write already met damage that opening the file does not reveal.</param>
    public static OutboxDatabase OpenFile(string path, Log log, SqliteException? damaged = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            if (damaged != null) throw damaged;
            return Create(OpenConnection(path, SqliteOpenMode.ReadWriteCreate));
        }
        catch (SqliteException e) when (IsDamaged(e) && File.Exists(path))
        {
            string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            File.Move(path, aside);
            if (File.Exists(path + "-wal")) File.Move(path + "-wal", aside + "-wal");
            File.Delete(path + "-shm");
            log.Error($"the analytics outbox {path} is damaged ({e.Message}); moved it aside to {aside} and started a new one");
            return Create(OpenConnection(path, SqliteOpenMode.ReadWriteCreate));
        }
    }

    public static OutboxDatabase OpenInMemory() => Create(OpenConnection(":memory:", SqliteOpenMode.Memory));

    private static OutboxDatabase Create(SqliteConnection connection)
    {
        try
        {
            return new OutboxDatabase(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens an existing outbox file without creating it, for the command line.</summary>
    public static SqliteConnection OpenExisting(string path) => OpenConnection(path, SqliteOpenMode.ReadWrite);

    /// <summary>
    /// Opens an existing outbox file for reading only, writing nothing, not even SQLite's side files: immutable when
    /// no write-ahead log lies beside it (the file then holds everything), a plain read-only open when one does.
    /// </summary>
    public static SqliteConnection OpenForReading(string path)
    {
        if (File.Exists(path + "-wal") || File.Exists(path + "-shm")) return OpenConnection(path, SqliteOpenMode.ReadOnly);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    public static bool IsDamaged(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 /* CORRUPT */ or 26 /* NOTADB */;

    private static SqliteConnection OpenConnection(string path, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Pooling would keep the file open after Dispose; the outbox must let go of it.
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>Adds the events in one transaction, then drops the oldest rows past <paramref name="capacity"/>; returns how many were dropped.</summary>
    public int Append(IReadOnlyList<QueuedEvent> events, int capacity)
    {
        using var transaction = _connection.BeginTransaction();
        _insert.Transaction = transaction;
        _trim.Transaction = transaction;
        foreach (var e in events)
        {
            _insert.Parameters[0].Value = e.Client;
            _insert.Parameters[1].Value = e.Name;
            _insert.Parameters[2].Value = AnalyticsJson.Payload(e.Payload, e.PayloadCount);
            _insert.Parameters[3].Value = AnalyticsJson.FormatTime(e.Time);
            _insert.ExecuteNonQuery();
        }
        _trim.Parameters[0].Value = capacity;
        int dropped = _trim.ExecuteNonQuery();
        transaction.Commit();
        return dropped;
    }

    /// <summary>The oldest queued rows, at most <paramref name="limit"/>, oldest first.</summary>
    public List<OutboxEntry> ReadQueued(int limit)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = SelectColumns + " WHERE status = 'queued' ORDER BY sequence LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        return ReadEntries(command);
    }

    public List<OutboxEntry> ReadAll() => ReadAll(_connection);

    /// <summary>Deletes the given rows (delivered ones); rows already gone are skipped.</summary>
    public void Delete(IReadOnlyList<OutboxEntry> entries) =>
        ForEachRow(entries, "DELETE FROM events WHERE sequence = $sequence");

    public void MarkRejected(IReadOnlyList<OutboxEntry> entries) =>
        ForEachRow(entries, "UPDATE events SET status = 'rejected' WHERE sequence = $sequence");

    private void ForEachRow(IReadOnlyList<OutboxEntry> entries, string sql)
    {
        using var transaction = _connection.BeginTransaction();
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        var sequence = command.Parameters.Add("$sequence", SqliteType.Integer);
        foreach (var entry in entries)
        {
            sequence.Value = entry.Sequence;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>Every row, oldest first; an outbox file without the events table reads as empty.</summary>
    public static List<OutboxEntry> ReadAll(SqliteConnection connection)
    {
        if (!HasEventsTable(connection)) return new List<OutboxEntry>();
        using var command = connection.CreateCommand();
        command.CommandText = SelectColumns + " ORDER BY sequence";
        return ReadEntries(command);
    }

    /// <summary>Deletes every row; the sequence keeps counting, so event ids stay unique.</summary>
    public static int Clear(SqliteConnection connection)
    {
        if (!HasEventsTable(connection)) return 0;
        using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM events";
        return command.ExecuteNonQuery();
    }

    private static bool HasEventsTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events'";
        return (long)command.ExecuteScalar()! > 0;
    }

    private static List<OutboxEntry> ReadEntries(SqliteCommand command)
    {
        var entries = new List<OutboxEntry>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            entries.Add(new OutboxEntry(
                reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                AnalyticsJson.ParseTime(reader.GetString(4)), reader.GetString(5)));
        }
        return entries;
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _insert.Dispose();
        _trim.Dispose();
        _connection.Dispose();
    }
}
