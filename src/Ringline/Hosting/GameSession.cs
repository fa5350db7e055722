using System.Diagnostics;
using System.Text.Json.Nodes;
using Ringline.Audio;
using Ringline.Bot;
using Ringline.CommandLine;
using Ringline.Engine.Analytics;
using Ringline.Engine.Audio;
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
    // The sounds are synthesised on their own thread from the start of the program; the first scene waits at most this.
    private static readonly TimeSpan SoundsWait = TimeSpan.FromSeconds(3);

    private volatile bool _stopRequested;
    private bool _disposed;
    private AudioFileOutput? _audioFile;
    private RaylibAudioDevice? _audioDevice;
    private Task<RaylibAudioDevice?>? _openingDevice;
    private long _audioStartedAt;

    public GameSession(ProgramOptions options, string dataFolder, Log log, IKeyValueStore store, SettingsFile settings, AnalyticsOutbox analytics, SceneCatalog scenes, InputSource input, SoundBank? sounds = null)
    {
        Options = options;
        // Room for the whole run up front: growing the tables mid-run would leave large garbage behind.
        Stats = new FrameStatistics();
        DataFolder = dataFolder;
        Log = log;
        Sounds = sounds ?? SoundBank.Empty();
        Runtime = new SceneRuntime(new RuntimeOptions { Log = log, Store = store, Settings = settings, Analytics = analytics, Scenes = scenes, Input = input, Seed = options.Seed, Sounds = Sounds });
        Runtime.Audio.Muted = options.Mute;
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

    /// <summary>After each frame's tick: the fights are tallied and a WAV output gets the frame's sound.</summary>
    public void AfterFrame()
    {
        Tally.AfterFrame(Runtime);
        _audioFile?.Advance(Runtime.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Samples memory when the next mark of game time has passed. Hosts call it once a frame, outside the span they
    /// time: the sample reads a file, and the report's own measurement would otherwise show as a slow game frame.
    /// </summary>
    public void SampleMemory() => Memory.AfterFrame(Runtime.Time.UnscaledTimeAsDouble);

    /// <summary>Resident memory and threads every 30 game minutes, for the bench report.</summary>
    public MemorySamples Memory { get; } = new();

    /// <summary>The game's sounds, synthesised once for the run.</summary>
    public SoundBank Sounds { get; }

    /// <summary>Where the sound goes: "file" (--audio-out), "device", or "none" (silent).</summary>
    public string AudioOutput => _audioFile != null ? "file" : _audioDevice != null ? "device" : "none";

    /// <summary>
    /// Connects the mixer to its output: the WAV file of --audio-out, else (with a window) raylib's audio device,
    /// which <paramref name="device"/> is still opening: the game posts its sounds from now on, and
    /// <see cref="FinishOpeningAudio"/> hands the mixer to the device once it is open. No device, or headless without
    /// a file: the game runs silent.
    /// </summary>
    public void OpenAudio(Task<RaylibAudioDevice?>? device)
    {
        var audio = Runtime.Audio;
        if (Options.AudioOut is string path)
        {
            _audioFile = AudioFileOutput.TryOpen(path, audio.Mixer, Log);
            if (_audioFile == null) return;
        }
        else if (device != null) _openingDevice = device;
        else return;
        audio.Connect();
        _audioStartedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Waits for the device <see cref="OpenAudio"/> was given and has it play the mixer; without one, the game goes
    /// on silent and posts nothing more. Call before the first frame is shown.
    /// </summary>
    public void FinishOpeningAudio()
    {
        if (_openingDevice is not { } opening) return;
        _openingDevice = null;
        _audioDevice = opening.GetAwaiter().GetResult();
        if (_audioDevice == null)
        {
            Runtime.Audio.Disconnect();
            return;
        }
        _audioDevice.Play(Runtime.Audio.Mixer);
        _audioStartedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes the audio output (before the window goes, for the device).</summary>
    public void CloseAudio()
    {
        // A device still opening when the run ends early (a failed start) is closed as soon as it is open.
        if (_openingDevice is { } opening)
        {
            _openingDevice = null;
            try
            {
                _audioDevice = opening.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Error($"opening the audio device failed: {e.Message}");
            }
        }
        _audioDevice?.Dispose();
        _audioFile?.Dispose();
    }
    public ProgramOptions Options { get; }
    public string DataFolder { get; }
    public Log Log { get; }
    public SceneRuntime Runtime { get; }
    public FrameStatistics Stats { get; }

    /// <summary>What the run came to, second by second; equal for equal seeds and input.</summary>
    public DeterminismHash Fingerprint { get; } = new();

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
        FirstFrameMilliseconds = StartupTimeline.SinceProcessStart();
        CodeWarmUp.StartCompiling();
        Log.Info($"first frame {FirstFrameMilliseconds:F0} ms after process start");
        if (Log.Verbose)
        {
            Log.Diagnostic($"start-up steps ended at (ms after process start): {StartupTimeline.Describe()}; " +
                $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time so far, in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms");
        }
    }

    /// <summary>True once <see cref="TickFirstFrame"/> has ticked the first frame.</summary>
    public bool FirstFrameTicked { get; private set; }

    /// <summary>
    /// The first frame's tick, as the window's loop ticks every frame: with no frame before it, it covers no time
    /// (raylib's frame time is 0 until the first frame is shown), so it needs no window and can run while one opens.
    /// </summary>
    public void TickFirstFrame()
    {
        if (FirstFrameTicked || Runtime.Time.FrameCount > 0) return;
        BeforeFrame();
        Runtime.Tick(0f);
        AfterFrame();
        FirstFrameTicked = true;
    }

    public void Start(int width, int height)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        if (!Sounds.WaitUntilReady(SoundsWait)) Log.Warning("the sounds are not ready yet; they join as they come");
        else if (Sounds.Sounds.Count > 0)
            Log.Info($"{Sounds.Sounds.Count} sounds synthesised in {Sounds.SynthesisMilliseconds:F0} ms");
        StartupTimeline.Mark("sounds");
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
        report.Set("gc_quiet_collections", Runtime.Memory.Collections);
        report.Set("rounds_played", Tally.RoundsPlayed);
        var winners = new JsonArray();
        foreach (var w in Tally.Winners) winners.Add(w);
        report.Set("round_winners", winners);
        var seconds = new JsonArray();
        foreach (var t in Tally.RoundSeconds) seconds.Add(t);
        report.Set("round_seconds", seconds);
        report.Set("levels_won", Tally.LevelsWon);
        report.Set("levels_lost", Tally.LevelsLost);
        var levels = new JsonArray();
        foreach (var l in Tally.Levels)
        {
            levels.Add(new JsonObject
            {
                ["level"] = l.Level,
                ["won"] = l.Won,
                ["rounds"] = l.Rounds,
                ["reward"] = l.Reward,
                ["money"] = l.Money,
                ["ink"] = Math.Round(l.Ink, 1),
            });
        }
        report.Set("levels", levels);
        report.Set("autoplay", Bot != null);
        report.Set("log_errors", Log.ErrorCount);
        Memory.Take(Runtime.Time.UnscaledTimeAsDouble);
        var memory = new JsonArray();
        foreach (var m in Memory.Samples)
            memory.Add(new JsonObject { ["game_seconds"] = m.GameSeconds, ["rss_mb"] = m.ResidentMb, ["threads"] = m.Threads, ["heap_mb"] = m.HeapMb });
        report.Set("memory", memory);
        report.Set("determinism_hash", Fingerprint.Hex);
        report.Set("determinism_seconds", Fingerprint.Samples);
        AddAudio(report);
        report.Set("warm_up_methods", CodeWarmUp.CompiledMethods);
        report.Set("warm_up_done", CodeWarmUp.CompilingDone);
        report.AddProcess();
        return report;
    }

    private void AddAudio(BenchReport report)
    {
        var mixer = Runtime.Audio.Mixer;
        report.Set("audio_output", AudioOutput);
        report.Set("audio_sounds", Sounds.Sounds.Count);
        report.Set("audio_synthesis_ms", Math.Round(Sounds.SynthesisMilliseconds, 1));
        report.Set("audio_plays", Runtime.Audio.PlayCount);
        report.Set("audio_seconds_mixed", Math.Round(mixer.SecondsRendered, 3));
        report.Set("audio_peak", Math.Round(mixer.PeakOutput, 4));
        report.Set("audio_dropped_commands", mixer.DroppedCommands);
        report.Set("audio_device_callbacks", RaylibAudioDevice.Callbacks);
        // The mixer's share of one core: its busy time over the wall time it played in (the device), or over the
        // seconds of sound it made (a file, whose run is not real time).
        double wall = _audioStartedAt == 0 ? 0 : Stopwatch.GetElapsedTime(_audioStartedAt).TotalSeconds;
        double span = _audioDevice != null ? wall : mixer.SecondsRendered;
        report.Set("audio_mixer_core_share", span > 0 ? Math.Round(mixer.BusySeconds / span, 5) : 0);
        var blows = new JsonArray();
        foreach (var t in Tally.BlowSeconds) blows.Add(t);
        report.Set("blow_seconds", blows);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseAudio();
        Runtime.Dispose();
    }
}
