namespace Ringline.CommandLine;

/// <summary>Everything the command line set; absent options keep these defaults.</summary>
public sealed class ProgramOptions
{
    public ProgramCommand Command { get; init; } = ProgramCommand.Play;

    /// <summary>The folder for progress, analytics and the log; null picks the usual place.</summary>
    public string? DataDir { get; init; }

    /// <summary>Build index of the first scene.</summary>
    public int Scene { get; init; }

    /// <summary>Seed of the game's random numbers; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Leave after this many seconds of game time (the game's clock before slow motion).</summary>
    public double? QuitAfter { get; init; }

    /// <summary>Where to save the last frame as a PNG (an absolute path after parsing).</summary>
    public string? Screenshot { get; init; }

    /// <summary>No window: the simulation runs as fast as it can with fixed 1/60 s frames.</summary>
    public bool Headless { get; init; }

    /// <summary>Print frame statistics as one JSON object on standard output at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>Let the bot play the player's side.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Window (or headless screen) size in pixels; 0 keeps the default.</summary>
    public int WindowWidth { get; init; }

    public int WindowHeight { get; init; }

    /// <summary>Start with the sound off (the stored volumes are left as they are).</summary>
    public bool Mute { get; init; }

    /// <summary>Write the run's mixed sound to this WAV file (an absolute path after parsing) instead of a device.</summary>
    public string? AudioOut { get; init; }

    /// <summary>The confirmation that reset and clear commands need.</summary>
    public bool Confirmed { get; init; }

    /// <summary>Write the game's diagnostic lines to the log too.</summary>
    public bool Verbose { get; init; }
}
