using Ringline.Engine.Core;

namespace Ringline.Engine.Ui;

/// <summary>
/// Listeners of an interface event with an argument (a slider's new value, a pointer's position). A listener
/// that throws is logged once with the element's names and the others still run.
/// </summary>
public sealed class UiEvent<T>
{
    private ListenerList<Action<T>> _listeners; // a struct, used in place
    private readonly Behaviour _owner;
    private readonly string _name;

    internal UiEvent(Behaviour owner, string name)
    {
        _owner = owner;
        _name = name;
    }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public bool RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener with the argument, in the order they were added.</summary>
    public void Invoke(T argument)
    {
        var items = _listeners.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    items[i]!(argument);
                }
                catch (Exception e)
                {
                    _owner.Runtime.ReportException(_owner, _name, e);
                }
            }
        }
        finally
        {
            _listeners.EndCall();
        }
    }
}
