namespace Ringline.Hosting;

/// <summary>What the program's exit code tells a script.</summary>
internal static class ExitCodes
{
    public const int Done = 0;

    /// <summary>Something went wrong while running (a screenshot could not be written, a store could not be changed).</summary>
    public const int Failed = 1;

    /// <summary>The command line was not understood, or there is no display for a window.</summary>
    public const int Usage = 2;

    /// <summary>Another ringline holds the data folder (a game, or a command that changes it).</summary>
    public const int Busy = 3;
}
