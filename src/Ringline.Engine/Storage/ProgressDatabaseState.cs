namespace Ringline.Engine.Storage;

/// <summary>What came of trying to open the progress database.</summary>
internal enum ProgressDatabaseState
{
    /// <summary>Open, checked and loaded.</summary>
    Opened,

    /// <summary>The file is there but is not a readable progress database; it may be moved aside.</summary>
    Damaged,

    /// <summary>The file cannot be created, opened or written (no room, no rights, locked, not a file).</summary>
    Unavailable,
}
