namespace Ringline.CommandLine;

/// <summary>What a command line asks the program to do.</summary>
public enum ProgramCommand
{
    /// <summary>Play the game (in a window, or headless).</summary>
    Play,
    Help,

    /// <summary>Print the program's version.</summary>
    Version,
    ProgressShow,
    ProgressReset,
    AnalyticsShow,
    AnalyticsClear,
}
