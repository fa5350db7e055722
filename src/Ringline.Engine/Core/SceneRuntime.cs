using Ringline.Engine.Analytics;
using Ringline.Engine.Audio;
using Ringline.Engine.Animation;
using Ringline.Engine.Cameras;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Navigation;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Engine.Storage;
using Ringline.Engine.Tweening;
using Ringline.Engine.Ui;

namespace Ringline.Engine.Core;

/// <summary>
/// The running game: the objects of the loaded scene, the facilities that act on them, and the one
/// place that states the order of a frame (<see cref="Tick"/>). Everything here runs on the game thread.
/// </summary>
public sealed class SceneRuntime : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 8;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _frameTicks = new();
    private readonly List<Behaviour> _lateTicks = new();
    private readonly List<Behaviour> _physicsTicks = new();
    private readonly List<Behaviour> _unstarted = new();
    private readonly List<SceneObject> _buildQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();
    private readonly Dictionary<Type, BehaviourCallbacks> _callbackCache = new();
    private int _buildDepth;
    private double _physicsAccumulator;
    private int? _requestedScene;

    public SceneRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? Log.InMemory();
        Store = options.Store ?? new MemoryKeyValueStore();
        Settings = options.Settings ?? SettingsFile.InMemory(Log);
        Scenes = options.Scenes ?? new SceneCatalog();
        Random = new GameRandom(options.Seed);
        Memory = options.Memory ?? new GarbageTiming();
        Input = new TouchInput(options.Input ?? new ScriptedInput());
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenSystem(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Navigation = new NavigationSystem(this);
        Cameras = new CameraSystem(this);
        Ui = new UiSystem(this);
        Rendering = new RenderWorld(this);
        Analytics = new AnalyticsClients(options.Analytics, Log);
        Audio = new AudioSystem(options.Sounds ?? SoundBank.Empty(), Time, Log, options.Seed ?? 1);
        Audio.FollowSettings(Settings);
        // Particles that collide with the world strike the physics scene unless a system says otherwise.
        ParticleRegistry.Of(this).CollisionWorld = new ParticlePhysicsCollisions(Physics);
    }

    public GameTime Time { get; } = new();

    /// <summary>Every transform's placement and hierarchy, in slots kept for the whole run.</summary>
    internal ObjectSlots ObjectSlots { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; }
    public IKeyValueStore Store { get; }

    /// <summary>The player's settings (volumes, display, motion); the host owns and disposes the file.</summary>
    public SettingsFile Settings { get; }
    public TouchInput Input { get; }
    public ScreenInfo Screen { get; } = new();
    public SceneCatalog Scenes { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public TweenSystem Tweens { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public NavigationSystem Navigation { get; }
    public CameraSystem Cameras { get; }
    public UiSystem Ui { get; }
    public RenderWorld Rendering { get; }
    public AnalyticsClients Analytics { get; }
    public AudioSystem Audio { get; }

    /// <summary>Where the young generation is collected: between two scenes, and where the game says a pause would not be seen.</summary>
    public GarbageTiming Memory { get; }

    /// <summary>Build index of the scene that is running, -1 before the first load.</summary>
    public int CurrentSceneIndex { get; private set; } = -1;

    /// <summary>
    /// True while the game is paused: from the next frame on, game time stands still and a frame only takes
    /// input, dispatches interface events and runs the behaviours that run while paused (see <see cref="Tick"/>).
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set by the scene's pause menu while it is there, so the host knows Esc and a lost focus pause the game.</summary>
    public bool PauseAvailable { get; set; }

    /// <summary>True once something in the game asked the program to end (a Quit control); the host ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Stops the game's time from the next frame on; nothing of the scene changes until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Log.Info("game paused");
    }

    /// <summary>Lets the game's time run again from the next frame on.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Log.Info("game resumed");
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Exceptions caught in callbacks since start.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Every object in the scene, children included, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    // ----- objects -----

    /// <summary>Makes a new object, optionally under a parent (placed at the parent's origin).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { Pending = _buildDepth > 0 };
        _objects.Add(obj);
        if (_buildDepth > 0) _buildQueue.Add(obj);
        if (parent != null) obj.Transform.JoinAtCreation(parent.Transform);
        return obj;
    }

    /// <summary>The first live object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>The first live behaviour of type T on an active object, or null.</summary>
    public T? FindBehaviour<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var b = o.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>Adds every live behaviour of type T to <paramref name="into"/>.</summary>
    public void FindBehaviours<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetBehaviours(into);
        }
    }

    /// <summary>Destroys an object and everything under it: at once, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.TimeAsDouble + delay));
            return;
        }
        MarkDestroyed(target);
        _destroyQueue.Add(target);
    }

    /// <summary>Keeps a root object (and its children) alive when another scene is loaded.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        obj.SurvivesLoads = true;
    }

    // ----- scenes -----

    /// <summary>Asks for a scene by build index; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Log.Error($"no scene with build index {buildIndex}");
            return;
        }
        _requestedScene = buildIndex;
    }

    /// <summary>Replaces the current scene at once (host start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var build = Scenes.BuilderOf(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int collectionsBefore = GC.CollectionCount(0);
        _requestedScene = null;
        UnloadScene();
        // Between two different scenes nothing is on screen, and the last scene is garbage: the place for a
        // collection that would otherwise fall in the next load or in play.
        if (CurrentSceneIndex >= 0 && CurrentSceneIndex != buildIndex) Memory.QuietMoment();
        // A new scene starts running, whatever paused the last one.
        IsPaused = false;
        CurrentSceneIndex = buildIndex;
        Log.Info($"scene {buildIndex} ({Scenes.NameOf(buildIndex)}) loading");
        BeginBuild();
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            ExceptionCount++;
            Log.Error($"exception while building scene {buildIndex}: {e}");
        }
        finally
        {
            EndBuild();
            SceneLoads++;
            LastSceneLoadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            LastSceneLoadAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            LastSceneLoadCollections = GC.CollectionCount(0) - collectionsBefore;
        }
    }

    /// <summary>Scenes loaded so far (a reload of the same scene counts too).</summary>
    public int SceneLoads { get; private set; }

    /// <summary>How long the last scene load took, the old scene's teardown included, and what it allocated.</summary>
    public double LastSceneLoadMilliseconds { get; private set; }
    public long LastSceneLoadAllocatedBytes { get; private set; }

    /// <summary>Collections (of any generation) that fell inside the last scene load.</summary>
    public int LastSceneLoadCollections { get; private set; }

    /// <summary>Builds a scene's objects in one go: their creation callbacks run when the outermost build ends.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        while (_buildQueue.Count > 0)
        {
            // Creation callbacks may build more (templates cloned at creation); those join the next round.
            // A rented array, not a copy per build: a creation callback may clone a template, which ends a build of its own.
            int count = _buildQueue.Count;
            var batch = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(count);
            _buildQueue.CopyTo(batch);
            _buildQueue.Clear();
            try
            {
                for (int i = 0; i < count; i++) batch[i].Pending = false;
                for (int i = 0; i < count; i++)
                    if (batch[i].ActiveInHierarchy) OnObjectActivated(batch[i]);
            }
            finally
            {
                System.Buffers.ArrayPool<SceneObject>.Shared.Return(batch, clearArray: true);
            }
        }
    }

    // ----- the frame -----

    /// <summary>
    /// One frame, in the one order the game relies on: first-frame set-ups, fixed physics steps, input and
    /// interface events, frame ticks, scheduled calls and routines, tweens, animation, navigation, late
    /// ticks, virtual cameras, the time scale to the sound mixer, end-of-frame routines, then destruction and a
    /// requested scene load. A paused frame keeps only real time, input, interface events, the first-frame, frame and late-frame
    /// callbacks of behaviours that run while paused, destruction and scene loads: game time, physics,
    /// scheduled calls, routines, tweens (those that ignore the time scale too), animation, navigation and
    /// cameras stand still, so nothing of the game changes.
    /// </summary>
    public void Tick(float realSeconds)
    {
        bool paused = IsPaused;
        Time.Advance(realSeconds, paused);
        RunStartPass(paused);
        if (paused)
        {
            Input.Snapshot(Time.FrameCount);
            Ui.DispatchPointer(paused);
            Ui.Navigate();
            RunStartPass(paused);
            RunList(_frameTicks, Callback.Frame, paused);
            RunList(_lateTicks, Callback.LateFrame, paused);
            Audio.Advance(paused: true);
            FinishFrame();
            return;
        }

        // Fixed physics steps at 60 Hz of scaled time.
        _physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        float fixedStep = Time.FixedDeltaTime;
        while (_physicsAccumulator >= fixedStep && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= fixedStep;
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                RunList(_physicsTicks, Callback.PhysicsStep);
                Physics.Step(fixedStep);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > fixedStep) _physicsAccumulator = fixedStep;

        Input.Snapshot(Time.FrameCount);
        Ui.DispatchPointer();
        Ui.Navigate();

        RunStartPass();
        RunList(_frameTicks, Callback.Frame);

        Scheduler.RunDue();
        Routines.ResumeTimed();

        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        Animation.Advance(Time.DeltaTime);
        Navigation.Advance(Time.DeltaTime);

        RunList(_lateTicks, Callback.LateFrame);

        Cameras.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        Audio.Advance(paused: false);

        Routines.ResumeEndOfFrame();

        FinishFrame();
    }

    // ----- callbacks -----

    internal enum Callback
    {
        Create,
        FirstFrame,
        Frame,
        LateFrame,
        PhysicsStep,
        Enabled,
        Disabled,
        Destroyed,
    }

    /// <summary>Logs an exception from a callback once, with the object, behaviour and callback names.</summary>
    public void ReportException(Behaviour behaviour, string callback, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        ExceptionCount++;
        string obj = behaviour.IsDestroyed && behaviour.ToString() == behaviour.GetType().Name ? "?" : SafeName(behaviour);
        string where = FirstFrame(e);
        Log.Error($"exception in '{obj}' {behaviour.GetType().Name}.{callback}: {e.GetType().Name}: {e.Message}{where}");
    }

    /// <summary>Logs an exception from engine-run code that has no behaviour (a tween setter, a listener).</summary>
    public void ReportException(string where, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        ExceptionCount++;
        Log.Error($"exception in {where}: {e.GetType().Name}: {e.Message}{FirstFrame(e)}");
    }

    private static string SafeName(Behaviour b)
    {
        try { return b.SceneObject.Name; }
        catch (InvalidOperationException) { return "?"; }
    }

    private static string FirstFrame(Exception e)
    {
        var trace = e.StackTrace;
        if (string.IsNullOrEmpty(trace)) return "";
        int end = trace.IndexOf('\n');
        return " (" + (end < 0 ? trace : trace.Substring(0, end)).Trim() + ")";
    }

    internal void InvokeNamed(Behaviour target, NamedCall call, object? argument)
    {
        try
        {
            object? result = call.Invoke(target, argument);
            if (call.ReturnsRoutine && result is IEnumerator<Wait> steps) Routines.Start(target, steps);
        }
        catch (Exception e)
        {
            ReportException(target, call.Name, e);
        }
    }

    private void Call(Behaviour b, Callback kind)
    {
        try
        {
            switch (kind)
            {
                case Callback.Create: b.RunCreate(); break;
                case Callback.FirstFrame: b.RunFirstFrame(); break;
                case Callback.Frame: b.RunFrame(); break;
                case Callback.LateFrame: b.RunLateFrame(); break;
                case Callback.PhysicsStep: b.RunPhysicsStep(); break;
                case Callback.Enabled: b.RunEnabled(); break;
                case Callback.Disabled: b.RunDisabled(); break;
                case Callback.Destroyed: b.RunDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(b, CallbackName(kind), e);
        }
    }

    private static string CallbackName(Callback kind) => kind switch
    {
        Callback.Create => "OnCreate",
        Callback.FirstFrame => "OnFirstFrame",
        Callback.Frame => "OnFrame",
        Callback.LateFrame => "OnLateFrame",
        Callback.PhysicsStep => "OnPhysicsStep",
        Callback.Enabled => "OnEnabled",
        Callback.Disabled => "OnDisabled",
        _ => "OnDestroyed",
    };

    private void RunList(List<Behaviour> list, Callback kind, bool pausedFrame = false)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.Started && b.IsActiveAndEnabled && (!pausedFrame || b.RunsInPausedFrames)) Call(b, kind);
        }
    }

    private void RunStartPass(bool pausedFrame = false)
    {
        int count = _unstarted.Count;
        if (count == 0) return;
        int write = 0;
        for (int i = 0; i < _unstarted.Count; i++)
        {
            var b = _unstarted[i];
            if (b.IsDestroyed) continue;
            if (i < count && b.IsActiveAndEnabled && (!pausedFrame || b.RunsInPausedFrames))
            {
                b.Started = true;
                if ((b.Callbacks & BehaviourCallbacks.FirstFrame) != 0) Call(b, Callback.FirstFrame);
                continue;
            }
            _unstarted[write++] = b;
        }
        _unstarted.RemoveRange(write, _unstarted.Count - write);
    }

    // ----- life cycle hooks from objects and behaviours -----

    internal void OnBehaviourAdded(Behaviour b)
    {
        var type = b.GetType();
        if (!_callbackCache.TryGetValue(type, out var flags))
        {
            flags = DetectCallbacks(type);
            _callbackCache[type] = flags;
        }
        b.Callbacks = flags;
        var obj = b.SceneObject;
        if (!obj.Pending && obj.ActiveInHierarchy) ActivateBehaviour(b);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        for (int i = 0; i < obj.BehaviourCount; i++)
        {
            if (!obj.ActiveInHierarchy) return; // a creation callback switched it off again
            ActivateBehaviour(obj.BehaviourAt(i));
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        for (int i = 0; i < obj.BehaviourCount; i++)
        {
            var b = obj.BehaviourAt(i);
            if (!b.EnabledCalled) continue;
            b.EnabledCalled = false;
            Call(b, Callback.Disabled);
        }
        Routines.StopAllOn(obj);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Created) return;
        if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Call(b, Callback.Enabled);
        }
        else if (!b.Enabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Call(b, Callback.Disabled);
        }
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Created)
        {
            b.Created = true;
            if ((b.Callbacks & BehaviourCallbacks.Frame) != 0) _frameTicks.Add(b);
            if ((b.Callbacks & BehaviourCallbacks.LateFrame) != 0) _lateTicks.Add(b);
            if ((b.Callbacks & BehaviourCallbacks.PhysicsStep) != 0) _physicsTicks.Add(b);
            _unstarted.Add(b);
            Call(b, Callback.Create);
        }
        if (b.Enabled && !b.EnabledCalled && b.SceneObject.ActiveInHierarchy)
        {
            b.EnabledCalled = true;
            Call(b, Callback.Enabled);
        }
    }

    private static BehaviourCallbacks DetectCallbacks(Type type)
    {
        var flags = BehaviourCallbacks.None;
        if (Overrides(type, "OnFrame")) flags |= BehaviourCallbacks.Frame;
        if (Overrides(type, "OnLateFrame")) flags |= BehaviourCallbacks.LateFrame;
        if (Overrides(type, "OnPhysicsStep")) flags |= BehaviourCallbacks.PhysicsStep;
        if (Overrides(type, "OnFirstFrame")) flags |= BehaviourCallbacks.FirstFrame;
        return flags;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    // ----- destruction and loading -----

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++) MarkDestroyed(obj.Transform.GetChild(i).SceneObject);
    }

    private void FinishFrame()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (due > Time.TimeAsDouble) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(target);
        }
        ProcessDestroyed();
        if (_requestedScene is int next)
        {
            _requestedScene = null;
            LoadSceneNow(next);
        }
        Memory.NoteCollections();
    }

    private void ProcessDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        // Callbacks may destroy more; keep going until nothing is queued.
        while (_destroyQueue.Count > 0)
        {
            // A rented array, not a copy per batch, as in EndBuild.
            int count = _destroyQueue.Count;
            var batch = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(count);
            _destroyQueue.CopyTo(batch);
            _destroyQueue.Clear();
            try
            {
                for (int i = 0; i < count; i++) RunDestroyCallbacks(batch[i]);
                for (int i = 0; i < count; i++) batch[i].Transform.DetachFromParentForDestroy();
            }
            finally
            {
                System.Buffers.ArrayPool<SceneObject>.Shared.Return(batch, clearArray: true);
            }
        }
        // The destroyed objects leave the scene, and their slots serve the next objects made (the systems below
        // look only at whether what they hold is destroyed).
        int kept = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed) _objects[kept++] = o;
            else if (o.Slot >= 0) o.GiveBackSlot();
        }
        _objects.RemoveRange(kept, _objects.Count - kept);
        _frameTicks.RemoveAll(static b => b.IsDestroyed);
        _lateTicks.RemoveAll(static b => b.IsDestroyed);
        _physicsTicks.RemoveAll(static b => b.IsDestroyed);
        _unstarted.RemoveAll(static b => b.IsDestroyed);
        Scheduler.DropDestroyed();
        Routines.Compact();
        Tweens.DropDestroyed();
        Physics.RemoveDestroyed();
        Animation.RemoveDestroyed();
        Navigation.RemoveDestroyed();
        Cameras.RemoveDestroyed();
        Ui.RemoveDestroyed();
        Rendering.RemoveDestroyed();
    }

    private void RunDestroyCallbacks(SceneObject obj)
    {
        for (int i = 0; i < obj.BehaviourCount; i++)
        {
            var b = obj.BehaviourAt(i);
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Call(b, Callback.Disabled);
            }
            if (b.Created && !b.DestroyedCalled)
            {
                b.DestroyedCalled = true;
                Call(b, Callback.Destroyed);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) RunDestroyCallbacks(obj.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Raised as a scene is about to be torn down (before its objects are destroyed), so that what is kept across
    /// loads can take back what it lent to the scene.
    /// </summary>
    public event Action? SceneUnloading;

    private void UnloadScene()
    {
        try
        {
            SceneUnloading?.Invoke();
        }
        catch (Exception e)
        {
            ReportException("a scene-unloading listener", e);
        }
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.SurvivesLoads) continue;
            MarkDestroyed(o);
            _destroyQueue.Add(o);
        }
        _delayedDestroys.Clear();
        ProcessDestroyed();
        Physics.OnSceneUnloaded();
        Navigation.OnSceneUnloaded();
        Cameras.OnSceneUnloaded();
        Ui.OnSceneUnloaded();
        Rendering.OnSceneUnloaded();
        Audio.OnSceneUnloaded();
        _physicsAccumulator = 0;
        PauseAvailable = false;
    }

    public void Dispose()
    {
        UnloadScene();
        Physics.Dispose();
        Analytics.Dispose();
        Audio.Dispose();
    }
}
