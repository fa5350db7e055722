/*
 * Drives iterator-based routines: each MoveNext runs code up to its next yielded Wait, and Step
 * records when that wait ends. Start runs the first step at once; after that, SceneRuntime.Tick
 * calls ResumeTimed and later ResumeEndOfFrame in each unpaused frame. Stopping only clears a
 * flag, so it may happen during a pass; entries leave the list in Compact, which runs after
 * destruction.
 */
namespace Ringline.Engine.Core;

/// <summary>Resumes stepped routines at their waits: seconds and next frame in the routine stage, end of frame last.</summary>
public sealed class RoutineRunner
{
    private readonly SceneRuntime _runtime;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(SceneRuntime runtime) => _runtime = runtime;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var r = new Routine { Owner = owner, Steps = steps, IsRunning = true };
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"routine not started: '{owner.SceneObject.Name}' is not active");
            r.IsRunning = false;
            return r;
        }
        // Listed before its first step, so code in that step can already stop it through StopAll.
        _running.Add(r);
        Step(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running)
            if (r.IsRunning && r.Owner.SceneObject == obj) r.Stop();
    }

    internal void ResumeTimed()
    {
        long frame = _runtime.Time.FrameCount;
        // A routine started by a step lands past this count and waits for a later pass; foreach
        // would throw on that growth.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            // A next-frame wait taken in frame 10 is due from frame 11; EndOfFrame yields false
            // here and is left to ResumeEndOfFrame.
            bool due = r.Kind switch
            {
                WaitKind.NextFrame => r.StartedFrame < frame,
                WaitKind.Seconds => _runtime.Time.TimeAsDouble >= r.ResumeAt,
                WaitKind.UnscaledSeconds => _runtime.Time.UnscaledTimeAsDouble >= r.ResumeAt,
                _ => false,
            };
            if (due) Step(r);
        }
    }

    internal void ResumeEndOfFrame()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Kind == WaitKind.EndOfFrame) Step(r);
        }
    }

    /// <summary>Drops finished routines and those whose owner is gone.</summary>
    internal void Compact()
    {
        // Backwards, so RemoveAt shifts only entries already checked.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.IsRunning && r.Owner.IsDestroyed) r.Stop();
            if (!r.IsRunning) _running.RemoveAt(i);
        }
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            // A throwing step ends its own routine, and the pass goes on.
            _runtime.ReportException(r.Owner, "routine", e);
            more = false;
        }
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        if (!r.IsRunning) return; // stopped from inside its own step
        var wait = r.Steps.Current;
        r.Kind = wait.Kind;
        r.StartedFrame = _runtime.Time.FrameCount;
        // Must use the clock ResumeTimed compares for this kind: 0.5 seconds taken at 10.0 is due
        // at 10.5.
        r.ResumeAt = wait.Kind == WaitKind.UnscaledSeconds
            ? _runtime.Time.UnscaledTimeAsDouble + wait.Seconds
            : _runtime.Time.TimeAsDouble + wait.Seconds;
    }
}
