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

    private const string SelectAll = "SELECT key, type, int_value, float_bits FROM progress";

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
    /// aside exactly as it was found. On success the caller owns <paramref name="connection"/>.
    /// </summary>
    public static ProgressDatabaseState TryOpen(string path, out SqliteConnection? connection,
        out List<StoredValue> entries, out string problem)
    {
        connection = null;
        entries = new List<StoredValue>();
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
            string check = Convert.ToString(Scalar(candidate, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok")
            {
                problem = "integrity check: " + check;
                return ProgressDatabaseState.Damaged;
            }
            if (!ReadAll(candidate, entries, out problem)) return ProgressDatabaseState.Damaged;

            checking = false;
            Execute(candidate, "PRAGMA journal_mode = WAL");
            Execute(candidate, "PRAGMA synchronous = NORMAL");
            Execute(candidate, CreateTable);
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
    /// Renames a damaged database (and its log files, so they stay a set) to
    /// "progress.db.corrupt-yyyyMMdd-HHmmss" and returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(path, target);
        foreach (string suffix in CompanionSuffixes)
        {
            // A log file left beside a fresh database would be replayed into it, so it must go too.
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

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

    private static bool ReadAll(SqliteConnection connection, List<StoredValue> entries, out string problem)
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
        command.CommandText = SelectAll;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                problem = "a row without a key";
                return false;
            }
            string key = reader.GetString(0);
            string? type = reader.IsDBNull(1) ? null : reader.GetString(1);
            int column = type == IntType ? 2 : 3;
            if ((type != IntType && type != FloatType)
                || reader.IsDBNull(column)
                || reader.GetFieldType(column) != typeof(long)
                || reader.GetInt64(column) is < int.MinValue or > int.MaxValue)
            {
                problem = $"the row for \"{key}\" does not hold a valid value";
                return false;
            }
            int raw = (int)reader.GetInt64(column);
            entries.Add(type == IntType
                ? new StoredValue(key, StoredType.Int, raw, 0f)
                : new StoredValue(key, StoredType.Float, 0, BitConverter.Int32BitsToSingle(raw)));
        }
        problem = "";
        return true;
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
