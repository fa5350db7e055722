namespace Ringline.Engine.Storage;

/// <summary>What <see cref="KeyValueStoreOpener.Reset"/> did.</summary>
public enum ResetOutcome
{
    /// <summary>The progress database was deleted; the next start begins afresh.</summary>
    Deleted,

    /// <summary>There was no progress database in the folder.</summary>
    NothingToDelete,

    /// <summary>A running game has the database open; nothing was deleted.</summary>
    InUse,
}
