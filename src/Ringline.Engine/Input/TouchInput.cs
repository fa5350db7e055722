using System.Numerics;

namespace Ringline.Engine.Input;

/// <summary>
/// The touches of this frame, worked out once per frame from the input source: each finger with its id,
/// position and phase (a lifted finger shows once as ended, where it came up). Also the pointer position and keys.
/// </summary>
public sealed class TouchInput
{
    private const int KeyCount = (int)GameKey.Z + 1;
    private readonly List<RawTouch> _raw = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _previous = new();
    private readonly List<int> _stale = new();
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];

    public TouchInput(InputSource source) => Source = source;

    public InputSource Source { get; }

    /// <summary>Fingers this frame, ended ones included.</summary>
    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>True when finger 0 (the mouse's left button on the desktop) is down.</summary>
    public bool IsPointerDown { get; private set; }

    public long SnapshotFrame { get; private set; }

    public bool IsKeyDown(GameKey key) => _keysDown[(int)key];

    /// <summary>Pressed in this frame (up in the last one).</summary>
    public bool IsKeyPressed(GameKey key) => _keysDown[(int)key] && !_keysBefore[(int)key];

    internal void Snapshot(long frame)
    {
        SnapshotFrame = frame;
        _raw.Clear();
        Source.PollTouches(_raw);
        PointerPosition = Source.PointerPosition;
        _touches.Clear();
        IsPointerDown = false;
        foreach (var r in _raw)
        {
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (_previous.TryGetValue(r.FingerId, out var before))
            {
                delta = r.Position - before;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                phase = TouchPhase.Began;
            }
            _touches.Add(new Touch(r.FingerId, r.Position, delta, phase));
            if (r.FingerId == 0) IsPointerDown = true;
        }
        // Fingers down last frame and gone now end here, at their last position.
        _stale.Clear();
        foreach (var (id, pos) in _previous)
        {
            bool still = false;
            foreach (var r in _raw)
                if (r.FingerId == id) { still = true; break; }
            if (!still)
            {
                // A finger that moved in the frame it came up ends where it came up.
                if (Source.TryGetLiftPosition(id, out var lifted)) _touches.Add(new Touch(id, lifted, lifted - pos, TouchPhase.Ended));
                else _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
                _stale.Add(id);
            }
        }
        foreach (var id in _stale) _previous.Remove(id);
        foreach (var r in _raw) _previous[r.FingerId] = r.Position;

        Array.Copy(_keysDown, _keysBefore, KeyCount);
        for (int k = 1; k < KeyCount; k++) _keysDown[k] = Source.IsKeyDown((GameKey)k);
    }
}
