namespace Ringline.Engine.Storage;

/// <summary>What a reading command found in a data folder's progress database, found without changing anything.</summary>
public sealed class ProgressReading
{
    internal ProgressReading(string path, bool exists, bool damaged, string problem, IReadOnlyList<StoredValue> entries,
        IReadOnlyList<BadRow> badRows, bool writable)
    {
        DatabasePath = path;
        Exists = exists;
        Damaged = damaged;
        Problem = problem;
        Entries = entries;
        BadRows = badRows;
        Writable = writable;
    }

    public string DatabasePath { get; }

    /// <summary>False when no progress has been saved in the folder yet.</summary>
    public bool Exists { get; }

    /// <summary>The file is not a readable progress database (the game moves it aside at its next start).</summary>
    public bool Damaged { get; }

    /// <summary>Why the file is damaged or could not be read; empty when it was read.</summary>
    public string Problem { get; }

    /// <summary>Every readable entry, in key order.</summary>
    public IReadOnlyList<StoredValue> Entries { get; }

    /// <summary>Rows whose cells are bad (the game resets those keys to their defaults at its next start).</summary>
    public IReadOnlyList<BadRow> BadRows { get; }

    /// <summary>False when the folder or the file cannot be written: a game there plays the progress but keeps nothing.</summary>
    public bool Writable { get; }
}
