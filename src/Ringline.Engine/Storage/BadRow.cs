namespace Ringline.Engine.Storage;

/// <summary>A row of the progress table whose cells cannot be read as a value; its key (when it has one) reads as absent.</summary>
public readonly record struct BadRow(long RowId, string? Key, string Description);
