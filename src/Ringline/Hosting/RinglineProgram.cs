using Ringline.CommandLine;
using Ringline.Engine.Analytics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Game;
using Ringline.Game.Content;
using Ringline.Input;

namespace Ringline.Hosting;

/// <summary>The program: reads the command line, then plays (window or headless) or runs a progress or analytics command.</summary>
internal static class RinglineProgram
{
    public const string LogFileName = "ringline.log";

    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> environment)
    {
        StartupTimeline.Mark("main");
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Succeeded)
        {
            errors.WriteLine($"ringline: {parsed.Error}");
            errors.WriteLine(CommandLineParser.UsageText);
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        if (options.Command == ProgramCommand.Help)
        {
            output.WriteLine(CommandLineParser.UsageText);
            return ExitCodes.Done;
        }
        if (options.Command == ProgramCommand.Version)
        {
            output.WriteLine($"ringline {ProgramVersion.Text}");
            return ExitCodes.Done;
        }

        StartupTimeline.Mark("command line");
        string dataFolder = DataFolder.Resolve(options.DataDir, environment);
        switch (options.Command)
        {
            case ProgramCommand.ProgressShow:
                // A reading command: it changes nothing in the folder, not even the log.
                return ProgressCommands.Show(dataFolder, output);
            case ProgramCommand.ProgressReset:
                if (!options.Confirmed) return ProgressCommands.Reset(dataFolder, confirmed: false, output, Log.InMemory());
                return WithFolderLock(dataFolder, errors, () =>
                {
                    using var log = Log.ToFile(Path.Combine(dataFolder, LogFileName), options.Verbose);
                    return ProgressCommands.Reset(dataFolder, confirmed: true, output, log);
                });
            case ProgramCommand.AnalyticsShow:
                return AnalyticsCommandHook.Run(["show"], dataFolder, output);
            case ProgramCommand.AnalyticsClear:
                if (!options.Confirmed) return AnalyticsCommandHook.Run(["clear"], dataFolder, output);
                return WithFolderLock(dataFolder, errors, () => AnalyticsCommandHook.Run(["clear", "--yes"], dataFolder, output));
        }

        // Opening a window with no display crashes inside the native window layer, so check first.
        if (!options.Headless && !DisplayCheck.HasDisplay(environment))
        {
            errors.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.Usage;
        }
        // While this is the only thread of the program's that reads the environment.
        if (!options.Headless) ComposeTable.SkipLoading();

        // The physics code a fight first meets is compiled, and the database library loaded, while the rest starts up.
        CodeWarmUp.Start();
        StoreAccess.StartPreparing();
        StartupTimeline.Mark("physics warm-up started");
        // The sounds are made on a thread of their own while the rest starts up.
        var sounds = GameSounds.CreateBank();
        StartupTimeline.Mark("sound bank");
        sounds.StartSynthesis();
        StartupTimeline.Mark("sound thread started");
        SceneCatalog scenes = GameScenes.Build();
        StartupTimeline.Mark("scenes listed");
        if (!scenes.Contains(options.Scene))
        {
            errors.WriteLine($"ringline: there is no scene with build index {options.Scene} (the game has {string.Join(", ", scenes.Indices)})");
            return ExitCodes.Usage;
        }

        // One game per data folder: a second one would overwrite the first one's progress.
        var lockOutcome = DataFolderLock.TryTake(dataFolder, out var folderLock, out string lockDetail);
        if (lockOutcome == DataFolderLockOutcome.HeldByOther)
        {
            errors.WriteLine(BusyMessage(dataFolder, lockDetail));
            return ExitCodes.Busy;
        }
        using var heldLock = folderLock;
        StartupTimeline.Mark("lock");

        using var gameLog = Log.ToFile(Path.Combine(dataFolder, LogFileName), options.Verbose);
        gameLog.Info($"ringline {ProgramVersion.Text} starting: {string.Join(' ', args)}");
        StartupTimeline.Mark("log");
        // The window's flags come from the settings, so they are read before the rest opens.
        using var settings = SettingsFile.Open(Path.Combine(dataFolder, SettingsFile.FileName), gameLog);
        StartupTimeline.Mark("settings");
        // With the bot playing, its scripted touches are the only input, in the window too.
        InputSource input = options.Headless || options.Autoplay ? new ScriptedInput() : new RaylibInputSource();
        int width = options.WindowWidth > 0 ? options.WindowWidth : options.Headless ? HeadlessHost.Width : WindowHost.Width;
        int height = options.WindowHeight > 0 ? options.WindowHeight : options.Headless ? HeadlessHost.Height : WindowHost.Height;
        // The store, the outbox and the first scene open on their own thread while the window opens on this one
        // (the window starts it; headless, it is simply waited for).
        using var opening = new SessionOpening(options, dataFolder, gameLog, folderWritable: lockOutcome != DataFolderLockOutcome.ReadOnly,
            settings, scenes, input, sounds, environment, width, height, audioDeviceAllowed: !options.Headless);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            opening.RequestStop();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return options.Headless ? HeadlessHost.Run(opening.Wait(), output) : WindowHost.Run(opening, settings, options, gameLog, output);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            if (opening.Session is GameSession session) gameLog.Info($"ringline leaving after {session.Stats.Frames} frames");
            opening.Dispose();
            settings.Flush();
        }
    }

    /// <summary>Runs a writing command while holding the data folder, or refuses (exit 3) while a game holds it.</summary>
    private static int WithFolderLock(string dataFolder, TextWriter errors, Func<int> command)
    {
        var outcome = DataFolderLock.TryTake(dataFolder, out var held, out string detail);
        if (outcome == DataFolderLockOutcome.HeldByOther)
        {
            errors.WriteLine(BusyMessage(dataFolder, detail));
            return ExitCodes.Busy;
        }
        using (held) return command();
    }

    private static string BusyMessage(string dataFolder, string holder) =>
        $"ringline: another ringline ({holder}) is using the data folder {dataFolder}; close it first, or choose another folder with --data-dir";
}
