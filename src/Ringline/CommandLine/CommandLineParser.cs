/*
 * Turns the argument words into a ParseResult without throwing for bad usage: a mistake becomes a
 * one-line error. Parse first splits dash words at "=", then walks them with a switch that fills
 * locals, and last checks which options go together before it builds a ProgramOptions. The helpers
 * TakeValue and NoValue return an error text, or null when all is well, and Parse stops at the
 * first error. Checks on combinations wait until the walk is over, so the order of the words on
 * the line does not matter to them.
 */
using System.Globalization;

namespace Ringline.CommandLine;

/// <summary>
/// Reads the command line: options for a game run, or the words of a subcommand ("progress show",
/// "progress reset --yes", "analytics show", "analytics clear --yes"). Options take their value as the next
/// word or after "=" (--scene=1).
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Written by hand and not tied to the switch in Parse: an option, default or limit changed
    /// there has to be changed here too. The raw string drops the indentation of its closing
    /// quotes, so the text prints from the left margin.
    /// </summary>
    public const string UsageText =
        """
        usage: ringline [options]
               ringline progress show | progress reset --yes   [--data-dir DIR]
               ringline analytics show | analytics clear --yes [--data-dir DIR]

        options:
          --data-dir DIR        where progress, analytics and the log live (default: $RINGLINE_DATA_DIR,
                                else $XDG_DATA_HOME/ringline, else ~/.local/share/ringline)
          --scene N             start in the scene with build index N (default 0, the practice scene)
          --seed N              seed the game's random numbers, so a run can be repeated
          --quit-after SECONDS  leave after this many seconds of game time
          --screenshot FILE     save the last frame as a PNG (needs a window)
          --headless            run without a window, as fast as possible, in frames of 1/60 s
          --bench               at exit, print frame statistics as one JSON object on standard output
          --autoplay            let the bot play the player's side
          --window WxH          the window's (or the headless screen's) size in pixels (default 1280x720)
          --verbose             also write the game's diagnostic lines to the log
          --version             print the program's version
          --mute                start with the sound off
          --audio-out FILE      write the run's sound to FILE as a WAV (16-bit stereo, 44.1 kHz), in step
                                with the game clock, instead of playing it; works headless too
          -h, --help            show this help

        in the window: drag with the left mouse button to draw, Esc leaves, F11 toggles full screen.
        exit codes: 0 done, 1 failed, 2 wrong usage or no display, 3 another ringline is using the data folder.
        """;

    /// <summary>
    /// Left to right, the first bad word decides the error. A repeated option overwrites its
    /// earlier value, so "--scene 1 --scene 2" starts in scene 2.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var words = new List<(string Name, string? Value)>();
        var positional = new List<string>();
        foreach (var arg in args)
        {
            if (arg.StartsWith('-') && arg.Length > 1)
            {
                int eq = arg.IndexOf('=');
                // Splits at the first "=" and leaves later ones in the value: "--data-dir=a=b"
                // becomes "--data-dir" and "a=b". A null value means there was no "=", while
                // "--data-dir=" gives an empty one; the helpers rely on that difference.
                words.Add(eq > 0 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null));
            }
            else
            {
                words.Add((arg, null));
            }
        }

        string? dataDir = null, screenshot = null, audioOut = null;
        int scene = 0;
        int? seed = null;
        double? quitAfter = null;
        int width = 0, height = 0;
        bool headless = false, bench = false, autoplay = false, yes = false, help = false, mute = false, verbose = false, version = false;
        // Options that make sense just for a game run, in the order given. A subcommand refuses
        // them and names the first. --data-dir, --verbose and --yes are not added, so they get
        // past that check.
        var gameOptions = new List<string>();

        // An index loop, because TakeValue moves i past a value it takes from the next word.
        for (int i = 0; i < words.Count; i++)
        {
            var (name, inline) = words[i];
            if (!name.StartsWith('-') || name.Length == 1)
            {
                positional.Add(name);
                continue;
            }
            string? error = null;
            switch (name)
            {
                case "-h":
                case "--help":
                    help = true;
                    break;
                case "--verbose":
                    error = NoValue(name, inline);
                    verbose = true;
                    break;
                case "--version":
                    error = NoValue(name, inline);
                    version = true;
                    break;
                case "--data-dir":
                    error = TakeValue(words, ref i, inline, out dataDir);
                    // "--data-dir=" passes TakeValue with an empty value, so blank text has to be
                    // caught here.
                    if (error == null && string.IsNullOrWhiteSpace(dataDir)) error = "--data-dir needs a folder";
                    break;
                case "--scene":
                    gameOptions.Add(name);
                    error = TakeValue(words, ref i, inline, out var sceneText);
                    // NumberStyles.None allows digits alone, so "-1", "+1" and numbers too big for
                    // an int are refused.
                    if (error == null && !(int.TryParse(sceneText, NumberStyles.None, CultureInfo.InvariantCulture, out scene)))
                        error = $"--scene needs a build index (a whole number 0 or more), not '{sceneText}'";
                    break;
                case "--seed":
                    gameOptions.Add(name);
                    error = TakeValue(words, ref i, inline, out var seedText);
                    if (error == null)
                    {
                        // A leading sign is allowed here, and "--seed -5" works as two words
                        // because TakeValue accepts a next word with a single dash.
                        if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) seed = s;
                        else error = $"--seed needs a whole number, not '{seedText}'";
                    }
                    break;
                case "--quit-after":
                    gameOptions.Add(name);
                    error = TakeValue(words, ref i, inline, out var quitText);
                    if (error == null)
                    {
                        // Parsing can yield NaN or, for a value such as "1e999", infinity;
                        // IsFinite turns both down.
                        if (double.TryParse(quitText, NumberStyles.Float, CultureInfo.InvariantCulture, out double q) && double.IsFinite(q) && q > 0) quitAfter = q;
                        else error = $"--quit-after needs a number of seconds above 0, not '{quitText}'";
                    }
                    break;
                case "--screenshot":
                    gameOptions.Add(name);
                    error = TakeValue(words, ref i, inline, out screenshot);
                    if (error == null && string.IsNullOrWhiteSpace(screenshot)) error = "--screenshot needs a file name";
                    break;
                case "--headless":
                    gameOptions.Add(name);
                    error = NoValue(name, inline);
                    headless = true;
                    break;
                case "--bench":
                    gameOptions.Add(name);
                    error = NoValue(name, inline);
                    bench = true;
                    break;
                case "--autoplay":
                    gameOptions.Add(name);
                    error = NoValue(name, inline);
                    autoplay = true;
                    break;
                case "--window":
                    gameOptions.Add(name);
                    error = TakeValue(words, ref i, inline, out var sizeText);
                    if (error == null && !TryParseSize(sizeText!, out width, out height))
                        error = $"--window needs a size such as 720x1280 (each side 64 to 8192 pixels), not '{sizeText}'";
                    break;
                case "--mute":
                    gameOptions.Add(name);
                    error = NoValue(name, inline);
                    mute = true;
                    break;
                case "--audio-out":
                    gameOptions.Add(name);
                    error = TakeValue(words, ref i, inline, out audioOut);
                    if (error == null && string.IsNullOrWhiteSpace(audioOut)) error = "--audio-out needs a file name";
                    break;
                case "--yes":
                    error = NoValue(name, inline);
                    yes = true;
                    break;
                default:
                    error = $"unknown option '{name}'";
                    break;
            }
            if (error != null) return ParseResult.Fail(error);
        }

        // Tested after the whole walk, so "--help --bogus" still fails, but before the command
        // words are looked at, so "--help nonsense" shows the help. Help wins when --version is
        // given too.
        if (help) return ParseResult.Ok(new ProgramOptions { Command = ProgramCommand.Help });
        if (version) return ParseResult.Ok(new ProgramOptions { Command = ProgramCommand.Version });

        ProgramCommand command;
        if (positional.Count == 0)
        {
            command = ProgramCommand.Play;
            if (yes) return ParseResult.Fail("--yes only confirms 'progress reset' and 'analytics clear'");
            if (headless && screenshot != null) return ParseResult.Fail("--screenshot needs a window, so it cannot go with --headless");
        }
        else
        {
            string words2 = string.Join(' ', positional);
            command = words2 switch
            {
                "progress show" => ProgramCommand.ProgressShow,
                "progress reset" => ProgramCommand.ProgressReset,
                "analytics show" => ProgramCommand.AnalyticsShow,
                "analytics clear" => ProgramCommand.AnalyticsClear,
                _ => (ProgramCommand)(-1),
            };
            if (command < 0) return ParseResult.Fail($"unknown command '{words2}'");
            if (gameOptions.Count > 0) return ParseResult.Fail($"{gameOptions[0]} does not go with '{words2}'");
            bool needsYes = command is ProgramCommand.ProgressReset or ProgramCommand.AnalyticsClear;
            // A missing --yes is not an error here; Confirmed stays false, and the reset or clear
            // command receives it that way.
            if (yes && !needsYes) return ParseResult.Fail($"--yes does not go with '{words2}'");
        }

        // The two output files become absolute against the current folder at this moment, while
        // DataDir is passed on as typed. A width and height of 0 mean that no --window was given.
        return ParseResult.Ok(new ProgramOptions
        {
            Command = command,
            DataDir = dataDir,
            Scene = scene,
            Seed = seed,
            QuitAfter = quitAfter,
            Screenshot = screenshot == null ? null : Path.GetFullPath(screenshot),
            Headless = headless,
            Bench = bench,
            Autoplay = autoplay,
            WindowWidth = width,
            WindowHeight = height,
            Mute = mute,
            AudioOut = audioOut == null ? null : Path.GetFullPath(audioOut),
            Confirmed = yes,
            Verbose = verbose,
        });
    }

    /// <summary>
    /// Gets the value of the option at words[i], from after its "=" or else from the next word.
    /// Returns null on success, or the error text with value set to null.
    /// </summary>
    private static string? TakeValue(List<(string Name, string? Value)> words, ref int i, string? inline, out string? value)
    {
        string name = words[i].Name;
        if (inline != null)
        {
            value = inline;
            return null;
        }
        // A next word such as "--mute" counts as another option, so "--scene --mute" reports a
        // missing value. A bare "--" is short enough to be taken as a value.
        if (i + 1 >= words.Count || (words[i + 1].Name.StartsWith("--", StringComparison.Ordinal) && words[i + 1].Name.Length > 2))
        {
            value = null;
            return $"{name} needs a value";
        }
        // Steps over the value; otherwise the loop in Parse would read it again as a command word
        // or an option.
        i++;
        // The first pass may have split this word as if it were an option, so "-a=b" is joined
        // again here.
        value = words[i].Value == null ? words[i].Name : words[i].Name + "=" + words[i].Value;
        return null;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both no "x" at all (-1) and nothing before it (0).
        if (x <= 0) return false;
        // The second "x" of "64x64x64" lands in the height text and fails there, as does the empty
        // height of "720x".
        bool ok = int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
                  & int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height);
        // Both limits are inclusive. Since 0 is refused, a parsed size cannot be mistaken for the
        // 0 that keeps the default.
        return ok && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }

    /// <summary>
    /// Catches "--bench=1" and also "--bench=". In "--bench 1" the 1 is left as a command word and
    /// fails later as an unknown command.
    /// </summary>
    private static string? NoValue(string name, string? inline) => inline == null ? null : $"{name} takes no value";
}
