using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Ringline.Engine.Storage;

/// <summary>
/// The SQLite file behind the persistent store: opening and checking it, the table layout,
/// the write statement, and moving a damaged file out of the way. One row per key; a float is
/// kept as its raw 32 bits so every value (NaN payloads, -0, infinities) reads back exactly.
/// </summary>
internal static class ProgressDatabase
{
    public const string FileName = "progress.db";

    /// <summary>The files SQLite keeps beside the database in write-ahead-log mode.</summary>
    public static readonly string[] CompanionSuffixes = ["-wal", "-shm"];

    private const string IntType = "int";
    private const string FloatType = "float";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS progress (" +
        " key TEXT PRIMARY KEY NOT NULL," +
        " type TEXT NOT NULL CHECK (type IN ('int', 'float'))," +
        " int_value INTEGER," +
        " float_bits INTEGER)";

    private const string SelectChecked =
        "SELECT rowid, key, typeof(key), type, typeof(type), int_value, typeof(int_value), float_bits, typeof(float_bits) FROM progress";

    private const string Upsert =
        "INSERT INTO progress (key, type, int_value, float_bits) VALUES ($key, $type, $int, $bits) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value, float_bits = excluded.float_bits";

    // SQLite primary result codes that mean "this file is not a sound database".
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteError = 1;
    private const int SqliteMismatch = 20;

    public static string ConnectionString(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Pooling would keep the file open after Dispose, which gets in the way of moving or deleting it.
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString();

    /// <summary>
    /// Opens the database (creating it when absent), checks it and reads every entry, then switches it
    /// to write-ahead logging. Nothing is written before the check passes, so a damaged file is moved
    /// aside exactly as it was found. Rows whose cells are bad (a NULL, a REAL or TEXT where an integer
    /// belongs, a number beyond 32 bits, an unknown type) are listed in <paramref name="badRows"/> and
    /// left out of <paramref name="entries"/>; unless <paramref name="dropBadRows"/> is set the result is then
    /// <see cref="ProgressDatabaseState.Salvageable"/> and nothing has been written, so the caller can keep
    /// the file as it was before it opens again with <paramref name="dropBadRows"/>, which deletes those rows.
    /// On <see cref="ProgressDatabaseState.Opened"/> the caller owns <paramref name="connection"/>.
    /// </summary>
    public static ProgressDatabaseState TryOpen(string path, out SqliteConnection? connection,
        out List<StoredValue> entries, out List<BadRow> badRows, out string problem, bool dropBadRows = false)
    {
        connection = null;
        entries = new List<StoredValue>();
        badRows = new List<BadRow>();
        problem = "";
        if (Directory.Exists(path))
        {
            problem = $"{path} is a folder";
            return ProgressDatabaseState.Unavailable;
        }

        var candidate = new SqliteConnection(ConnectionString(path));
        bool checking = true;
        try
        {
            candidate.Open();
            if (!Check(candidate, entries, badRows, out problem)) return ProgressDatabaseState.Damaged;
            if (badRows.Count > 0 && !dropBadRows) return ProgressDatabaseState.Salvageable;

            checking = false;
            Execute(candidate, "PRAGMA journal_mode = WAL");
            Execute(candidate, "PRAGMA synchronous = NORMAL");
            Execute(candidate, CreateTable);
            if (badRows.Count > 0) DeleteRows(candidate, badRows);
            connection = candidate;
            return ProgressDatabaseState.Opened;
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            return IsDamage(e, checking) ? ProgressDatabaseState.Damaged : ProgressDatabaseState.Unavailable;
        }
        finally
        {
            if (connection == null) candidate.Dispose();
        }
    }

    /// <summary>
    /// Reads the database without writing anything, not even SQLite's own side files: an immutable open when no
    /// write-ahead log lies beside the file, a plain read-only one when it does. For reading commands and read-only folders. Returns Opened (entries and bad rows filled), Damaged,
    /// or Unavailable; an absent file is Unavailable with an empty problem.
    /// </summary>
    public static ProgressDatabaseState TryRead(string path, out List<StoredValue> entries, out List<BadRow> badRows, out string problem)
    {
        entries = new List<StoredValue>();
        badRows = new List<BadRow>();
        problem = "";
        if (!File.Exists(path))
        {
            if (Directory.Exists(path)) problem = $"{path} is a folder";
            return ProgressDatabaseState.Unavailable;
        }
        string firstProblem = "";
        // Without a write-ahead log beside it the file holds everything, and an immutable open reads it without
        // making the log's side files; with one (a game is running, or was killed) only a plain open sees it all.
        bool sideFiles = File.Exists(path + "-wal") || File.Exists(path + "-shm");
        foreach (bool immutable in sideFiles ? new[] { false, true } : new[] { true, false })
        {
            entries.Clear();
            badRows.Clear();
            using var connection = new SqliteConnection(ReadOnlyConnectionString(path, immutable));
            try
            {
                connection.Open();
                if (!Check(connection, entries, badRows, out problem)) return ProgressDatabaseState.Damaged;
                return ProgressDatabaseState.Opened;
            }
            catch (SqliteException e)
            {
                problem = e.Message;
                if (IsDamage(e, duringCheck: true) && (e.SqliteErrorCode & 0xFF) != SqliteError) return ProgressDatabaseState.Damaged;
                if (firstProblem == "") firstProblem = e.Message;
            }
        }
        problem = firstProblem;
        return ProgressDatabaseState.Unavailable;
    }

    /// <summary>
    /// Copies a database whose bad rows are about to be dropped (and its write-ahead log, so the copy is the
    /// whole of what was stored) to "progress.db.corrupt-yyyyMMdd-HHmmss" and returns the copy's path.
    /// </summary>
    public static string CopyAside(string path, DateTime now)
    {
        string target = FreeAsideName(path, now);
        File.Copy(path, target);
        if (File.Exists(path + "-wal")) File.Copy(path + "-wal", target + "-wal");
        return target;
    }

    /// <summary>
    /// Renames a damaged database (and its log files, so they stay a set) to
    /// "progress.db.corrupt-yyyyMMdd-HHmmss" and returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        string target = FreeAsideName(path, now);
        File.Move(path, target);
        foreach (string suffix in CompanionSuffixes)
        {
            // A log file left beside a fresh database would be replayed into it, so it must go too.
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static string FreeAsideName(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    private static string ReadOnlyConnectionString(string path, bool immutable) =>
        new SqliteConnectionStringBuilder
        {
            // A URI file name carries the immutable flag: SQLite then reads the file as it is and makes no side files.
            DataSource = immutable ? new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString();

    /// <summary>A prepared insert-or-replace of one entry; bind with <see cref="Bind"/>.</summary>
    public static SqliteCommand PrepareUpsert(SqliteConnection connection)
    {
        var command = connection.CreateCommand();
        command.CommandText = Upsert;
        command.Parameters.Add("$key", SqliteType.Text);
        command.Parameters.Add("$type", SqliteType.Text);
        command.Parameters.Add("$int", SqliteType.Integer);
        command.Parameters.Add("$bits", SqliteType.Integer);
        command.Prepare();
        return command;
    }

    public static void Bind(SqliteCommand upsert, in StoredValue entry)
    {
        var parameters = upsert.Parameters;
        parameters[0].Value = entry.Key;
        if (entry.Type == StoredType.Int)
        {
            parameters[1].Value = IntType;
            parameters[2].Value = entry.IntValue;
            parameters[3].Value = DBNull.Value;
        }
        else
        {
            parameters[1].Value = FloatType;
            parameters[2].Value = DBNull.Value;
            parameters[3].Value = BitConverter.SingleToInt32Bits(entry.FloatValue);
        }
    }

    /// <summary>
    /// True when another connection (a running game) holds the database open. Takes and drops an
    /// exclusive lock, which a connection in write-ahead-log mode prevents for as long as it is open.
    /// </summary>
    public static bool IsInUse(string path)
    {
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWrite));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            Execute(connection, "BEGIN EXCLUSIVE");
            Execute(connection, "COMMIT");
            return false;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6) // busy, locked
        {
            return true;
        }
        catch (SqliteException)
        {
            // Damaged or unreadable: nobody can be using it as a database.
            return false;
        }
    }

    // The integrity check, then every row: good rows into entries, rows with bad cells into badRows.
    private static bool Check(SqliteConnection connection, List<StoredValue> entries, List<BadRow> badRows, out string problem)
    {
        // A broken constraint is a bad cell, which the rows' own checks below deal with; anything else is damage.
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                string line = reader.IsDBNull(0) ? "" : reader.GetString(0);
                if (line == "ok" || line.StartsWith("CHECK constraint failed", StringComparison.Ordinal)
                    || line.StartsWith("NULL value in", StringComparison.Ordinal)) continue;
                problem = "integrity check: " + line;
                return false;
            }
        }
        return ReadAll(connection, entries, badRows, out problem);
    }

    private static bool ReadAll(SqliteConnection connection, List<StoredValue> entries, List<BadRow> badRows, out string problem)
    {
        object? kind = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'progress'");
        if (kind == null)
        {
            problem = "";
            return true; // a new database: the table is made after the check
        }
        if (!Equals(kind, "table"))
        {
            problem = $"\"progress\" is a {kind}, not a table";
            return false;
        }
        using var command = connection.CreateCommand();
        command.CommandText = SelectChecked;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            long rowId = reader.GetInt64(0);
            string keyType = reader.GetString(2);
            if (keyType != "text")
            {
                string shown = reader.IsDBNull(1) ? "NULL" : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture) ?? "";
                badRows.Add(new BadRow(rowId, null, $"a row whose key is {keyType.ToUpperInvariant()} ({shown}), not text"));
                continue;
            }
            string key = reader.GetString(1);
            string? type = reader.GetString(4) == "text" ? reader.GetString(3) : null;
            if (type != IntType && type != FloatType)
            {
                badRows.Add(new BadRow(rowId, key, $"the row for \"{key}\" has the type {Describe(reader, 3, 4)}, which is neither int nor float"));
                continue;
            }
            int column = type == IntType ? 5 : 7;
            string cellType = reader.GetString(column + 1);
            if (cellType != "integer")
            {
                badRows.Add(new BadRow(rowId, key, $"the row for \"{key}\" holds {Describe(reader, column, column + 1)} where a 32-bit {(type == IntType ? "integer" : "float")} belongs"));
                continue;
            }
            long value = reader.GetInt64(column);
            if (value is < int.MinValue or > int.MaxValue)
            {
                badRows.Add(new BadRow(rowId, key, $"the row for \"{key}\" holds {value.ToString(CultureInfo.InvariantCulture)}, beyond 32 bits"));
                continue;
            }
            int raw = (int)value;
            entries.Add(type == IntType
                ? new StoredValue(key, StoredType.Int, raw, 0f)
                : new StoredValue(key, StoredType.Float, 0, BitConverter.Int32BitsToSingle(raw)));
        }
        problem = "";
        return true;
    }

    private static string Describe(SqliteDataReader reader, int column, int typeColumn)
    {
        string type = reader.GetString(typeColumn).ToUpperInvariant();
        if (reader.IsDBNull(column)) return "NULL";
        string text = Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture) ?? "";
        if (text.Length > 40) text = text[..40] + "...";
        return $"{type} {text}";
    }

    private static void DeleteRows(SqliteConnection connection, List<BadRow> rows)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "DELETE FROM progress WHERE rowid = $row";
        var row = command.Parameters.Add("$row", SqliteType.Integer);
        foreach (var bad in rows)
        {
            row.Value = bad.RowId;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static bool IsDamage(SqliteException e, bool duringCheck)
    {
        int code = e.SqliteErrorCode & 0xFF;
        if (code is SqliteCorrupt or SqliteNotADatabase) return true;
        // While checking the layout, a generic error means the table is not what it should be
        // (missing columns, an index or view in its place).
        return duringCheck && code is SqliteError or SqliteMismatch;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
