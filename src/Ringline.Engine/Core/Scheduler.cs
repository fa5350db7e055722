namespace Ringline.Engine.Core;

/// <summary>
/// Scheduled calls: a behaviour's method, by name, after a delay in scaled seconds. Due calls run in the
/// order they fall due (ties in the order they were made); a call made while due calls run waits a frame.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour Target = null!;
        public NamedCall Call = null!;
        public double Due;
        public long Sequence;
    }

    private readonly SceneRuntime _runtime;
    private readonly List<Entry> _pending = new();
    private readonly Stack<Entry> _free = new();
    private long _sequence;

    internal Scheduler(SceneRuntime runtime) => _runtime = runtime;

    public int PendingCount => _pending.Count;

    public void Schedule(Behaviour target, string methodName, float delay)
    {
        var call = NamedCalls.Find(target.GetType(), methodName);
        if (call == null)
        {
            _runtime.Log.Error($"scheduled call '{methodName}' not found on {target.GetType().Name} (object '{target.SceneObject.Name}')");
            return;
        }
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Target = target;
        e.Call = call;
        e.Due = _runtime.Time.TimeAsDouble + Math.Max(0f, delay);
        e.Sequence = _sequence++;
        // Keep the list sorted by due time, then by sequence.
        int i = _pending.Count;
        while (i > 0 && _pending[i - 1].Due > e.Due) i--;
        _pending.Insert(i, e);
    }

    public void CancelAll(Behaviour target)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Target == target) Release(i);
    }

    public void Cancel(Behaviour target, string methodName)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Target == target && _pending[i].Call.Name == methodName) Release(i);
    }

    public bool IsPending(Behaviour target, string methodName)
    {
        foreach (var e in _pending)
            if (e.Target == target && e.Call.Name == methodName) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = _runtime.Time.TimeAsDouble;
        long limit = _sequence;
        int i = 0;
        while (i < _pending.Count && _pending[i].Due <= now)
        {
            var e = _pending[i];
            if (e.Sequence >= limit) { i++; continue; }
            _pending.RemoveAt(i);
            var target = e.Target;
            var call = e.Call;
            e.Target = null!;
            e.Call = null!;
            _free.Push(e);
            if (target.IsDestroyed) continue;
            _runtime.InvokeNamed(target, call, null);
            // The call may have cancelled or added entries; restart the scan from the front.
            i = 0;
        }
    }

    internal void DropDestroyed()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Target.IsDestroyed) Release(i);
    }

    private void Release(int index)
    {
        var e = _pending[index];
        _pending.RemoveAt(index);
        e.Target = null!;
        e.Call = null!;
        _free.Push(e);
    }
}
