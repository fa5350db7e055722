namespace Ringline.Engine.Ui;

/// <summary>
/// The listeners of one interface event. A call goes to the listeners there were when it began: adding or
/// removing during a call copies the array once, so calling never allocates and never skips anyone. A struct held
/// in its event (never copied: always used through the event's field), with room made for one listener at a time.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate?[]? _items;
    private int _count;
    private int _calling;
    private bool _copiedSinceCallBegan;

    public int Count => _count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        PrepareWrite(_count + 1);
        _items![_count++] = listener;
    }

    /// <summary>Removes the last added copy of the listener; false when it was not there.</summary>
    public bool Remove(TDelegate listener)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!Equals(_items![i], listener)) continue;
            PrepareWrite(_count);
            Array.Copy(_items!, i + 1, _items!, i, _count - i - 1);
            _items![--_count] = null;
            return true;
        }
        return false;
    }

    public void Clear()
    {
        if (_calling > 0) _items = null;
        else if (_items != null) Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>The listeners to call now; pair with <see cref="EndCall"/>.</summary>
    public TDelegate?[] BeginCall(out int count)
    {
        _calling++;
        _copiedSinceCallBegan = false;
        count = _count;
        return _items ?? [];
    }

    public void EndCall()
    {
        if (--_calling == 0) _copiedSinceCallBegan = false;
    }

    private void PrepareWrite(int needed)
    {
        bool shared = _calling > 0 && !_copiedSinceCallBegan;
        int length = _items?.Length ?? 0;
        if (!shared && needed <= length) return;
        int capacity = length;
        // Most events have one listener: room for one first, then twice as much (needed is never more than one past the end).
        if (capacity < needed) capacity = Math.Max(1, capacity * 2);
        var next = new TDelegate?[capacity];
        if (_count > 0) Array.Copy(_items!, next, _count);
        _items = next;
        if (_calling > 0) _copiedSinceCallBegan = true;
    }
}
