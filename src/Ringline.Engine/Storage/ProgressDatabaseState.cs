namespace Ringline.Engine.Storage;

/// <summary>What came of trying to open the progress database.</summary>
internal enum ProgressDatabaseState
{
    /// <summary>Open, checked and loaded.</summary>
    Opened,

    /// <summary>A sound file with some bad rows: nothing written yet; open again dropping them once the file is kept aside.</summary>
    Salvageable,

    /// <summary>The file is there but is not a readable progress database; it may be moved aside.</summary>
    Damaged,

    /// <summary>The file cannot be created, opened or written (no room, no rights, locked, not a file).</summary>
    Unavailable,
}
