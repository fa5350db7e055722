using System.Numerics;
using Ringline.Engine.Audio;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Engine.Tweening;

namespace Ringline.Engine.Core;

/// <summary>
/// A piece of game logic on a scene object. The engine calls the On* callbacks in the frame order of
/// <see cref="SceneRuntime.Tick"/>; an exception in one ends only that callback and is logged once.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyedCalled;
    internal BehaviourCallbacks Callbacks;

    /// <summary>The object this behaviour sits on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("behaviour is not attached");

    /// <summary>The object, or null while the behaviour is not attached.</summary>
    internal SceneObject? AttachedObject => _sceneObject;

    public Transform Transform => SceneObject.Transform;
    public SceneRuntime Runtime => SceneObject.Runtime;
    public GameTime Time => Runtime.Time;
    public GameRandom Random => Runtime.Random;
    public IKeyValueStore Store => Runtime.Store;
    public TouchInput Input => Runtime.Input;
    public TweenSystem Tweens => Runtime.Tweens;
    public AudioSystem Audio => Runtime.Audio;
    public Log Log => Runtime.Log;
    public string Name => SceneObject.Name;

    /// <summary>True when this behaviour's object has been destroyed (or is being destroyed).</summary>
    public bool IsDestroyed => _sceneObject == null || _sceneObject.IsDestroyed;

    /// <summary>A disabled behaviour gets no frame, late or physics-step callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null) Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy and alive.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject != null && !_sceneObject.IsDestroyed && _sceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>
    /// Called by the engine as the behaviour joins its object, before any creation callback: an engine part makes
    /// there what it will need once it runs, so that showing a hidden object later allocates nothing.
    /// </summary>
    internal virtual void OnAdded() { }

    // The runtime reaches the protected callbacks through these, so game code overrides them as plain protected.
    internal void RunCreate() => OnCreate();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();

    /// <summary>
    /// Whether this behaviour keeps getting its first-frame, frame and late-frame callbacks while the game is
    /// paused (a pause menu does; nothing of the game itself should).
    /// </summary>
    protected virtual bool RunsWhilePaused => false;

    internal bool RunsInPausedFrames => RunsWhilePaused;

    /// <summary>Runs once, when the object first becomes live (after its scene or template is built).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs once, before this behaviour's first frame tick.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Runs every frame while enabled.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Runs every frame after animation and navigation, while enabled.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Runs before each fixed physics step (60 per second of scaled time), while enabled.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Runs when the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Runs when the behaviour is disabled or its object deactivated or destroyed.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Runs once when the object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    // ----- scheduled calls -----

    /// <summary>Calls this behaviour's method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Schedule(string methodName, float delay) => Runtime.Scheduler.Schedule(this, methodName, delay);

    /// <summary>Cancels every pending scheduled call of this behaviour.</summary>
    public void CancelScheduled() => Runtime.Scheduler.CancelAll(this);

    /// <summary>Cancels the pending scheduled calls of one method.</summary>
    public void CancelScheduled(string methodName) => Runtime.Scheduler.Cancel(this, methodName);

    public bool IsScheduled(string methodName) => Runtime.Scheduler.IsPending(this, methodName);

    // ----- stepped routines -----

    /// <summary>Starts a stepped routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour owns.</summary>
    public void StopRoutines() => Runtime.Routines.StopAll(this);

    // ----- objects -----

    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetBehaviourInChildren<T>(includeInactive);
    public T? GetBehaviourInParent<T>() where T : class => SceneObject.GetBehaviourInParent<T>();

    /// <summary>Builds a fresh copy of a template at a position and rotation, optionally under a parent.</summary>
    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Clone(Runtime, position, rotation, parent);

    /// <summary>Destroys an object at once, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target != null) Runtime.Destroy(target, delay);
    }

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name}/{GetType().Name}";
}
