namespace Ringline.Engine.Storage;

/// <summary>
/// Where the player's progress, the analytics outbox and the log live: the folder named on the
/// command line, else RINGLINE_DATA_DIR, else $XDG_DATA_HOME/ringline, else ~/.local/share/ringline.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "RINGLINE_DATA_DIR";

    /// <summary>Picks the data folder; <paramref name="commandLine"/> wins over the environment.</summary>
    public static string Resolve(string? commandLine, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        string? explicitDir = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ringline");
        string home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "ringline");
    }
}
