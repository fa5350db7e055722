using System.Numerics;

namespace Ringline.Engine.Input;

/// <summary>
/// The touches of this frame, worked out once per frame from the input source: each finger with its id,
/// position and phase (a lifted finger shows once as ended, where it came up). Also the pointer position, keys and gamepad.
/// Nothing the source reports is lost between two frames: a finger pressed and lifted between them begins in
/// the next frame and ends in the one after (a tap of one frame), and a key pressed and released between them
/// is down, and pressed, for one frame.
/// </summary>
public sealed class TouchInput
{
    private const int KeyCount = (int)GameKey.Shift + 1;
    private const int PadCount = (int)PadButton.Start + 1;
    private readonly List<RawTouch> _raw = new();
    private readonly List<RawTouch> _taps = new();
    private readonly List<int> _tappedLastFrame = new();
    private readonly List<GameKey> _keyPresses = new();
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _padDown = new bool[PadCount];
    private readonly bool[] _padBefore = new bool[PadCount];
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

    /// <summary>Pressed since the last frame (also when released again before this one).</summary>
    public bool IsKeyPressed(GameKey key) => _keysPressed[(int)key] || (_keysDown[(int)key] && !_keysBefore[(int)key]);

    public bool IsPadButtonDown(PadButton button) => _padDown[(int)button];

    /// <summary>Pressed in this frame (up in the last one).</summary>
    public bool IsPadButtonPressed(PadButton button) => _padDown[(int)button] && !_padBefore[(int)button];

    internal void Snapshot(long frame)
    {
        SnapshotFrame = frame;
        _raw.Clear();
        Source.PollTouches(_raw);
        _taps.Clear();
        Source.PollTaps(_taps);
        PointerPosition = Source.PointerPosition;
        _touches.Clear();
        IsPointerDown = false;

        // Last frame's taps end first: the finger may be down again already.
        foreach (var id in _tappedLastFrame) EndEarly(id);
        _tappedLastFrame.Clear();
        // A tap between two frames holds its finger down for this one frame.
        foreach (var tap in _taps)
        {
            if (IndexOfRaw(tap.FingerId) >= 0) continue;
            EndEarly(tap.FingerId); // the press seen last frame was lifted before this tap
            _raw.Add(tap);
            _tappedLastFrame.Add(tap.FingerId);
        }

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
        Array.Clear(_keysPressed);
        for (int k = 1; k < KeyCount; k++) _keysDown[k] = Source.IsKeyDown((GameKey)k);
        _keyPresses.Clear();
        Source.PollKeyPresses(_keyPresses);
        foreach (var key in _keyPresses)
        {
            if (key <= GameKey.None || (int)key >= KeyCount) continue;
            _keysPressed[(int)key] = true;
            _keysDown[(int)key] = true; // down at least for this frame, though already released
        }

        Array.Copy(_padDown, _padBefore, PadCount);
        for (int b = 0; b < PadCount; b++) _padDown[b] = Source.IsPadButtonDown((PadButton)b);
    }

    /// <summary>A finger seen down last frame ends now, ahead of this frame's other touches.</summary>
    private void EndEarly(int fingerId)
    {
        if (!_previous.Remove(fingerId, out var at)) return;
        _touches.Add(new Touch(fingerId, at, Vector2.Zero, TouchPhase.Ended));
    }

    private int IndexOfRaw(int fingerId)
    {
        for (int i = 0; i < _raw.Count; i++)
            if (_raw[i].FingerId == fingerId) return i;
        return -1;
    }
}
