using System.Diagnostics;
using System.Text.Json.Nodes;
using Ringline.Bot;
using Ringline.CommandLine;
using Ringline.Engine.Analytics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Hosting;

/// <summary>
/// One run of the game: the runtime with its log, store, input and scenes, the time limit and the frame
/// statistics. The window and the headless loop both drive it the same way.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private volatile bool _stopRequested;
    private bool _disposed;

    public GameSession(ProgramOptions options, string dataFolder, Log log, IKeyValueStore store, AnalyticsOutbox analytics, SceneCatalog scenes, InputSource input)
    {
        Options = options;
        DataFolder = dataFolder;
        Log = log;
        Runtime = new SceneRuntime(new RuntimeOptions { Log = log, Store = store, Analytics = analytics, Scenes = scenes, Input = input, Seed = options.Seed });
        // The bot plays the player's side through scripted touches, the same path a finger takes.
        if (options.Autoplay)
        {
            if (input is ScriptedInput scripted)
            {
                Bot = new FightBot(Runtime, scripted);
                PracticeBot = new PracticeBot(scripted);
            }
            else log.Warning("autoplay needs scripted input; the player's side is left to the mouse");
        }
    }

    /// <summary>The bot playing the player's side, with --autoplay.</summary>
    public FightBot? Bot { get; }

    /// <summary>What the fights of this run came to.</summary>
    public FightTally Tally { get; } = new();

    /// <summary>The bot's practice between the fights, with --autoplay.</summary>
    public PracticeBot? PracticeBot { get; }

    /// <summary>Before each frame's tick: the bot moves its finger (in the practice scene, or else in a fight).</summary>
    public void BeforeFrame()
    {
        if (PracticeBot?.Step(Runtime) != true) Bot?.BeforeFrame();
    }

    /// <summary>After each frame's tick: the fights are tallied.</summary>
    public void AfterFrame()
    {
        Tally.AfterFrame(Runtime);
        Memory.AfterFrame(Runtime.Time.UnscaledTimeAsDouble);
    }

    /// <summary>Resident memory and threads every 30 game minutes, for the bench report.</summary>
    public MemorySamples Memory { get; } = new();

    public ProgramOptions Options { get; }
    public string DataFolder { get; }
    public Log Log { get; }
    public SceneRuntime Runtime { get; }
    public FrameStatistics Stats { get; } = new();

    /// <summary>Milliseconds from process start to the end of the first frame, once there was one.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    /// <summary>Set from another thread (Ctrl+C) to end the run after the current frame.</summary>
    public void RequestStop() => _stopRequested = true;

    public bool StopRequested => _stopRequested;

    /// <summary>True once the game clock (real frame time, before slow motion) reached --quit-after.</summary>
    public bool TimeIsUp => Options.QuitAfter is double limit && Runtime.Time.UnscaledTimeAsDouble >= limit - 1e-6;

    public void MarkFirstFrame()
    {
        if (FirstFrameMilliseconds != null) return;
        using var self = Process.GetCurrentProcess();
        FirstFrameMilliseconds = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"first frame {FirstFrameMilliseconds:F0} ms after process start");
    }

    public void Start(int width, int height)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Runtime.LoadSceneNow(Options.Scene);
    }

    public BenchReport BuildReport(string mode)
    {
        var report = new BenchReport();
        report.Set("mode", mode);
        report.Set("scene", Options.Scene);
        report.Set("seed", Options.Seed);
        report.Set("width", Runtime.Screen.Width);
        report.Set("height", Runtime.Screen.Height);
        report.Set("game_seconds", Math.Round(Runtime.Time.UnscaledTimeAsDouble, 3));
        report.AddFrameStatistics(Stats);
        report.Set("first_frame_ms", FirstFrameMilliseconds is double ms ? Math.Round(ms, 1) : null);
        report.Set("exceptions", Runtime.ExceptionCount);
        report.Set("rounds_played", Tally.RoundsPlayed);
        var winners = new JsonArray();
        foreach (var w in Tally.Winners) winners.Add(w);
        report.Set("round_winners", winners);
        var seconds = new JsonArray();
        foreach (var t in Tally.RoundSeconds) seconds.Add(t);
        report.Set("round_seconds", seconds);
        report.Set("levels_won", Tally.LevelsWon);
        report.Set("levels_lost", Tally.LevelsLost);
        report.Set("autoplay", Bot != null);
        report.Set("log_errors", Log.ErrorCount);
        Memory.Take(Runtime.Time.UnscaledTimeAsDouble);
        var memory = new JsonArray();
        foreach (var m in Memory.Samples)
            memory.Add(new JsonObject { ["game_seconds"] = m.GameSeconds, ["rss_mb"] = m.ResidentMb, ["threads"] = m.Threads, ["heap_mb"] = m.HeapMb });
        report.Set("memory", memory);
        report.AddProcess();
        return report;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Dispose();
    }
}
