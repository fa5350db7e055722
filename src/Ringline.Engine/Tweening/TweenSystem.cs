using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tweening;

/// <summary>
/// Runs every tween once a frame, on scaled time unless a tween ignores the time scale. Setters take a
/// state object so that starting a tween from a hot path allocates nothing (tweens themselves are pooled).
/// </summary>
public sealed class TweenSystem
{
    private readonly SceneRuntime _runtime;
    private readonly List<Tween> _running = new();
    private readonly Stack<Tween> _free = new();
    private readonly List<Tween> _released = new();

    internal TweenSystem(SceneRuntime runtime) => _runtime = runtime;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running) if (t.Active) n++;
            return n;
        }
    }

    /// <summary>A float from a start to a target, handed to the setter at every update.</summary>
    public TweenRef Float(float from, float to, float duration, Action<float> setter)
    {
        var t = Rent(new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, "float");
        t.Setter = setter;
        t.Apply = static (tw, v) => ((Action<float>)tw.Setter!)(v.X);
        return new TweenRef(this, t);
    }

    /// <summary>
    /// A float handed to a static setter with a state object: no allocation per start. A state that is part of a
    /// scene (a behaviour, an object, a transform) binds the tween to its object, so it ends quietly with it.
    /// </summary>
    public TweenRef Float<TState>(TState state, float from, float to, float duration, Action<TState, float> setter) where TState : class
    {
        var t = Rent(new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, "float");
        t.State = state;
        t.Setter = setter;
        t.Apply = StateSetter<TState>.Float;
        t.Bound = SceneObjectOf(state);
        return new TweenRef(this, t);
    }

    /// <summary>Up to four numbers at once (a position, a colour) handed to a setter with a state object; bound as <see cref="Float{TState}"/>.</summary>
    public TweenRef Vector<TState>(TState state, Vector4 from, Vector4 to, float duration, Action<TState, Vector4> setter) where TState : class
    {
        var t = Rent(from, to, duration, "vector");
        t.State = state;
        t.Setter = setter;
        t.Apply = StateSetter<TState>.Vector;
        t.Bound = SceneObjectOf(state);
        return new TweenRef(this, t);
    }

    private static SceneObject? SceneObjectOf(object state) => state switch
    {
        SceneObject o => o,
        Behaviour b => b.AttachedObject,
        Transform t => t.SceneObject,
        _ => null,
    };

    /// <summary>Moves an object to a world position; bound to the object.</summary>
    public TweenRef Position(Transform transform, Vector3 to, float duration) =>
        OnTransform(transform, transform.Position, to, duration, "position",
            static (tw, v) => ((Transform)tw.State!).Position = new Vector3(v.X, v.Y, v.Z));

    /// <summary>Moves an object to a position relative to its parent; bound to the object.</summary>
    public TweenRef LocalPosition(Transform transform, Vector3 to, float duration) =>
        OnTransform(transform, transform.LocalPosition, to, duration, "local position",
            static (tw, v) => ((Transform)tw.State!).LocalPosition = new Vector3(v.X, v.Y, v.Z));

    /// <summary>Scales an object to a local scale; bound to the object.</summary>
    public TweenRef Scale(Transform transform, Vector3 to, float duration) =>
        OnTransform(transform, transform.LocalScale, to, duration, "scale",
            static (tw, v) => ((Transform)tw.State!).LocalScale = new Vector3(v.X, v.Y, v.Z));

    // A tween of one of a transform's vectors, bound to its object so it stops when the object goes.
    private TweenRef OnTransform(Transform transform, Vector3 from, Vector3 to, float duration, string label, Action<Tween, Vector4> apply)
    {
        var t = Rent(new Vector4(from, 0), new Vector4(to, 0), duration, label);
        t.State = transform;
        t.Apply = apply;
        t.Bound = transform.SceneObject;
        return new TweenRef(this, t);
    }

    /// <summary>Jumps every tween bound to the object to its end value; returns how many there were.</summary>
    public int CompleteBoundTo(SceneObject target, bool runCallbacks = false)
    {
        int n = 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.Active || t.Bound != target) continue;
            Finish(t, runCallbacks);
            n++;
        }
        return n;
    }

    /// <summary>Stops every tween bound to the object where it is, without callbacks.</summary>
    public int KillBoundTo(SceneObject target)
    {
        int n = 0;
        foreach (var t in _running)
        {
            if (!t.Active || t.Bound != target) continue;
            Release(t);
            n++;
        }
        return n;
    }

    internal void Advance(float scaledSeconds, float unscaledSeconds)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.Active) continue;
            if (t.Bound != null && t.Bound.IsDestroyed)
            {
                Release(t);
                continue;
            }
            t.Elapsed += t.UnscaledTime ? unscaledSeconds : scaledSeconds;
            float progress = t.Duration <= 0f ? 1f : MathF.Min(t.Elapsed / t.Duration, 1f);
            int generation = t.Generation;
            if (!TryApply(t, t.ValueAt(progress))) continue;
            if (t.Generation != generation || !t.Active) continue; // the setter killed or completed it
            if (t.Step != null && !TryRun(t, t.Step)) continue;
            if (t.Generation != generation || !t.Active) continue;
            if (progress >= 1f)
            {
                var done = t.Completed;
                Release(t);
                if (done != null) TryRunDetached(done, "tween completion");
            }
        }
        Compact();
    }

    internal void Finish(Tween t, bool runCallbacks)
    {
        int generation = t.Generation;
        if (!TryApply(t, t.To) || t.Generation != generation || !t.Active) return;
        var done = t.Completed;
        Release(t);
        if (runCallbacks && done != null) TryRunDetached(done, "tween completion");
    }

    internal void Release(Tween t)
    {
        if (!t.Active) return;
        t.Reset();
        // Reused only after it has left the running list, so one tween never sits there twice.
        _released.Add(t);
    }

    internal void DropDestroyed()
    {
        foreach (var t in _running)
            if (t.Active && t.Bound != null && t.Bound.IsDestroyed) Release(t);
    }

    private Tween Rent(Vector4 from, Vector4 to, float duration, string label)
    {
        var t = _free.Count > 0 ? _free.Pop() : new Tween();
        t.Active = true;
        t.From = from;
        t.To = to;
        t.Duration = float.IsFinite(duration) ? duration : 0f;
        t.Elapsed = 0;
        t.Label = label;
        _running.Add(t);
        return t;
    }

    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Active) _running[write++] = t;
        }
        _running.RemoveRange(write, _running.Count - write);
        foreach (var t in _released) _free.Push(t);
        _released.Clear();
    }

    private bool TryApply(Tween t, Vector4 value)
    {
        try
        {
            t.Apply(t, value);
            return true;
        }
        catch (Exception e)
        {
            _runtime.ReportException($"{t.Label} tween", e);
            Release(t);
            return false;
        }
    }

    private bool TryRun(Tween t, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            _runtime.ReportException($"{t.Label} tween step", e);
            Release(t);
            return false;
        }
    }

    private void TryRunDetached(Action action, string where)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _runtime.ReportException(where, e);
        }
    }

    private static class StateSetter<TState> where TState : class
    {
        public static readonly Action<Tween, Vector4> Float = static (tw, v) => ((Action<TState, float>)tw.Setter!)((TState)tw.State!, v.X);
        public static readonly Action<Tween, Vector4> Vector = static (tw, v) => ((Action<TState, Vector4>)tw.Setter!)((TState)tw.State!, v);
    }
}
