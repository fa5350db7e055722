using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Ringline.Tests.Saves;

/// <summary>Writes a progress database cell by cell with plain SQL, the way a damaged or hand-edited file looks.</summary>
internal static class RawProgressFile
{
    public const string FileName = "progress.db";

    /// <summary>A save a few practice visits in: all thirteen keys, every upgrade bought a few times, the first fight next.</summary>
    public static readonly (string Key, string Type, object Value)[] MidGame =
    [
        ("_onLevel", "int", 1), ("_Money", "int", 80), ("tapTut", "int", 1), ("dragToMoveTut", "int", 1),
        ("dragToCollectTut", "int", 1), ("_inkTotalCapacity", "float", 1200f), ("_totalInkPresent", "float", 637.2f),
        ("_currentInkLevel", "int", 4), ("_upgradeInkPrice", "int", 310), ("_currentMoneyLevel", "int", 5),
        ("_upgradeMoneyPrice", "int", 410), ("_currentStaminaLevel", "int", 4), ("_upgradeStaminaPrice", "int", 310),
    ];

    /// <summary>Creates the table the game uses and fills it with <paramref name="rows"/> (int values and floats).</summary>
    public static void Write(string folder, IEnumerable<(string Key, string Type, object Value)> rows)
    {
        Directory.CreateDirectory(folder);
        Execute(folder,
            "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL CHECK (type IN ('int', 'float')), int_value INTEGER, float_bits INTEGER)");
        foreach (var (key, type, value) in rows)
        {
            string cell = value is float f
                ? BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture)
                : Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
            string column = type == "int" ? "int_value" : "float_bits";
            Execute(folder, $"INSERT INTO progress (key, type, {column}) VALUES ('{key}', '{type}', {cell})");
        }
    }

    /// <summary>Runs one statement on the folder's progress database (for the bad cells a test puts in).</summary>
    public static void Execute(string folder, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
