namespace Ringline.CommandLine;

/// <summary>What a command line asks the program to do.</summary>
public enum ProgramCommand
{
    /// <summary>Play the game (in a window, or headless).</summary>
    Play,
    Help,
    ProgressShow,
    ProgressReset,
    AnalyticsShow,
    AnalyticsClear,
}
