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

        string dataFolder = DataFolder.Resolve(options.DataDir, environment);
        switch (options.Command)
        {
            case ProgramCommand.ProgressShow:
            case ProgramCommand.ProgressReset:
                using (var log = Log.ToFile(Path.Combine(dataFolder, LogFileName)))
                {
                    return options.Command == ProgramCommand.ProgressShow
                        ? ProgressCommands.Show(dataFolder, output, log)
                        : ProgressCommands.Reset(dataFolder, options.Confirmed, output, log);
                }
            case ProgramCommand.AnalyticsShow:
                return AnalyticsCommandHook.Run(["show"], dataFolder, output);
            case ProgramCommand.AnalyticsClear:
                return AnalyticsCommandHook.Run(options.Confirmed ? ["clear", "--yes"] : ["clear"], dataFolder, output);
        }

        // Opening a window with no display crashes inside the native window layer, so check first.
        if (!options.Headless && !DisplayCheck.HasDisplay(environment))
        {
            errors.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.Usage;
        }

        // The sounds are made on a thread of their own while the rest starts up.
        var sounds = GameSounds.CreateBank();
        sounds.StartSynthesis();
        SceneCatalog scenes = GameScenes.Build();
        if (!scenes.Contains(options.Scene))
        {
            errors.WriteLine($"ringline: there is no scene with build index {options.Scene} (the game has {string.Join(", ", scenes.Indices)})");
            return ExitCodes.Usage;
        }

        using var gameLog = Log.ToFile(Path.Combine(dataFolder, LogFileName));
        gameLog.Info($"ringline starting: {string.Join(' ', args)}");
        var storeForGame = StoreAccess.OpenStore(dataFolder, gameLog);
        var outbox = AnalyticsOutbox.Open(dataFolder, gameLog, AnalyticsOptions.Load(dataFolder, gameLog, environment));
        using var settings = SettingsFile.Open(Path.Combine(dataFolder, SettingsFile.FileName), gameLog);
        // With the bot playing, its scripted touches are the only input, in the window too.
        InputSource input = options.Headless || options.Autoplay ? new ScriptedInput() : new RaylibInputSource();
        using var session = new GameSession(options, dataFolder, gameLog, storeForGame, settings, outbox, scenes, input, sounds);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            session.RequestStop();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return options.Headless ? HeadlessHost.Run(session, output) : WindowHost.Run(session, output);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            gameLog.Info($"ringline leaving after {session.Stats.Frames} frames");
            session.Dispose();
            outbox.Dispose();
            StoreAccess.Close(storeForGame);
            settings.Flush();
        }
    }
}
