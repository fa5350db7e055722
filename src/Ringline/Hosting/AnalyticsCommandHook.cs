using Ringline.Engine.Analytics;

namespace Ringline.Hosting;

/// <summary>Where "ringline analytics show" and "ringline analytics clear --yes" are handed to the analytics commands.</summary>
internal static class AnalyticsCommandHook
{
    /// <summary>Runs the words after "analytics" (e.g. "show", or "clear" "--yes") for the data folder.</summary>
    public static int Run(IReadOnlyList<string> words, string dataFolder, TextWriter output) =>
        AnalyticsCommands.Run(words, dataFolder, output);
}
