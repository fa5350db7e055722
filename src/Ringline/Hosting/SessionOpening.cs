using Ringline.Audio;
using Ringline.CommandLine;
using Ringline.Engine.Analytics;
using Ringline.Engine.Audio;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Game;

namespace Ringline.Hosting;

/// <summary>
/// Opens the player's progress and the analytics outbox (each on a thread of its own), makes the game session, connects
/// its sound and builds its first scene, all off the main thread, while the main thread opens the window: the window needs none of
/// this, and the first frame needs all of it. Dispose it at exit (on the main thread): it waits for the opening to
/// end, then closes the session, the outbox and the store, so every save lands.
/// </summary>
internal sealed class SessionOpening : IDisposable
{
    private readonly Lock _gate = new();
    private readonly Log _log;
    private readonly Action _open;
    private readonly bool _opensDevice;
    private Task? _opening;
    private Task<AnalyticsOutbox>? _outboxOpening;
    private volatile bool _outboxJoined;
    private Task<RaylibAudioDevice?>? _device;
    private bool _deviceHandedOver;
    private IKeyValueStore? _store;
    private AnalyticsOutbox? _outbox;
    private GameSession? _session;
    private bool _stopRequested;
    private bool _waited;
    private bool _disposed;

    /// <summary>
    /// Readies the opening; <see cref="Start"/> starts it. The first scene is built for a screen of
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> (the window's size as asked for; the first
    /// frame then reads the window as it opened).
    /// </summary>
    public SessionOpening(ProgramOptions options, string dataFolder, Log log, bool folderWritable, SettingsFile settings,
        SceneCatalog scenes, InputSource input, SoundBank sounds, Func<string, string?> environment,
        int screenWidth, int screenHeight, bool audioDeviceAllowed)
    {
        _log = log;
        _opensDevice = audioDeviceAllowed && options.AudioOut == null;
        _open = () =>
        {
            // The outbox is a file of its own, and opening one that holds events takes tens of milliseconds: it opens
            // on a thread of its own while this one opens the store.
            _outboxOpening = Task.Factory.StartNew(() =>
            {
                // From the settings as the program read them at start: settings.json is read once, by one reader.
                var analyticsOptions = AnalyticsOptions.Load(settings, log, environment);
                // A read-only folder cannot hold the outbox either: events wait in memory (and upload, if a collector is set).
                var opened = folderWritable
                    ? AnalyticsOutbox.Open(dataFolder, log, analyticsOptions)
                    : AnalyticsOutbox.InMemory(log, analyticsOptions);
                lock (_gate) _outbox = opened;
                StartupTimeline.Mark("outbox");
                return opened;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            var store = StoreAccess.OpenStore(dataFolder, log, folderWritable);
            lock (_gate) _store = store;
            StartupTimeline.Mark("store");
            StartOpeningDevice();
            ProgressRepair.Apply(store, log);
            _outboxJoined = true;
            var outbox = _outboxOpening.GetAwaiter().GetResult();
            StartupTimeline.Mark("outbox joined");
            // The throwaway physics run ends before the game's physics world exists: the physics library numbers its
            // bodies from one counter for the whole process, so the game's get the same numbers in every run.
            CodeWarmUp.FinishPhysics(log);
            StartupTimeline.Mark("physics warm-up");
            var session = new GameSession(options, dataFolder, log, store, settings, outbox, scenes, input, sounds);
            lock (_gate)
            {
                _session = session;
                if (_stopRequested) session.RequestStop();
            }
            StartupTimeline.Mark("session");
            lock (_gate) _deviceHandedOver = true;
            session.OpenAudio(_device);
            StartupTimeline.Mark("audio");
            session.Start(screenWidth, screenHeight);
            StartupTimeline.Mark("scene");
            if (TicksFirstFrame && !session.StopRequested)
            {
                session.TickFirstFrame();
                StartupTimeline.Mark("first frame tick");
            }
            session.FinishOpeningAudio();
            StartupTimeline.Mark("audio device joined");
        };
    }

    /// <summary>
    /// Whether the opening also ticks the first frame once the scene is built (set before <see cref="Start"/>): the
    /// window's first tick then runs while the window opens instead of after.
    /// </summary>
    public bool TicksFirstFrame { get; set; }

    /// <summary>Starts the opening on its own thread (once).</summary>
    public void Start() => _opening ??= Task.Factory.StartNew(_open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // The audio device opens on a thread of its own while the game is made: finding one takes tens of milliseconds
    // and needs nothing of the game until the mixer plays through it. It starts once the store is open: its sound
    // libraries load meanwhile, and while a library loads, no other thread can load one or look up a native
    // function for its first call, which the store's opening is full of.
    private void StartOpeningDevice()
    {
        if (!_opensDevice) return;
        _device = Task.Factory.StartNew(() =>
        {
            var device = RaylibAudioDevice.TryOpen(_log);
            StartupTimeline.Mark("audio device");
            return device;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// The session with its first scene built, once the opening has ended (this waits for it). What went wrong on
    /// the way is thrown here, as it was thrown.
    /// </summary>
    public GameSession Wait()
    {
        Start();
        _waited = true;
        _opening!.GetAwaiter().GetResult();
        return _session!;
    }

    /// <summary>The session, or null while it is not made yet.</summary>
    public GameSession? Session
    {
        get
        {
            lock (_gate) return _session;
        }
    }

    /// <summary>Ends the run after its current frame, or before its first when the session is not made yet (Ctrl+C).</summary>
    public void RequestStop()
    {
        lock (_gate)
        {
            _stopRequested = true;
            _session?.RequestStop();
        }
    }

    // A device the session never took (its opening failed first) is closed here.
    private void CloseUnusedDevice()
    {
        if (_device == null) return;
        lock (_gate)
        {
            if (_deviceHandedOver) return;
        }
        try
        {
            _device.GetAwaiter().GetResult()?.Dispose();
        }
        catch (Exception e)
        {
            _log.Error($"opening the audio device failed: {e}");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_opening == null) return;
        try
        {
            _opening.GetAwaiter().GetResult();
        }
        catch (Exception e) when (!_waited)
        {
            // The host failed before it needed the session; its own error is the one that is thrown.
            _log.Error($"opening the game failed too: {e}");
        }
        catch (Exception)
        {
            // Already thrown to the host by Wait.
        }
        _session?.Dispose();
        CloseUnusedDevice();
        // An opening that failed before it took the outbox leaves it to be closed here, once it is open.
        try
        {
            _outboxOpening?.GetAwaiter().GetResult();
        }
        catch (Exception e) when (!_outboxJoined)
        {
            _log.Error($"opening the analytics outbox failed: {e}");
        }
        catch (Exception)
        {
            // The opening met it and threw it as its own.
        }
        _outbox?.Dispose();
        if (_store != null) StoreAccess.Close(_store);
    }
}
