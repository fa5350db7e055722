namespace Ringline.Engine.Storage;

/// <summary>What came of trying to take a data folder's lock.</summary>
public enum DataFolderLockOutcome
{
    /// <summary>This program holds the folder now.</summary>
    Taken,

    /// <summary>Another running program holds it.</summary>
    HeldByOther,

    /// <summary>The folder (or its lock file) cannot be written: nothing can be saved there, so nothing needs a lock.</summary>
    ReadOnly,

    /// <summary>The folder cannot be made or used at all.</summary>
    Unavailable,
}
