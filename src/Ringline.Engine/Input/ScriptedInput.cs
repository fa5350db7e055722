using System.Numerics;

namespace Ringline.Engine.Input;

/// <summary>
/// Input driven by code: tests and the bot press, move and release fingers between frames, exactly as a
/// person's fingers would reach the game. Each change is seen at the next frame's input snapshot.
/// </summary>
public sealed class ScriptedInput : InputSource
{
    private readonly List<RawTouch> _down = new();
    private readonly List<RawTouch> _taps = new();
    private readonly List<RawTouch> _lifts = new();
    private readonly List<RawTouch> _liftsSeen = new();
    private readonly HashSet<GameKey> _keys = new();
    private readonly List<GameKey> _keyPresses = new();
    private readonly HashSet<PadButton> _pad = new();
    private Vector2 _pointer;

    public override Vector2 PointerPosition => _pointer;

    public bool IsDown(int fingerId) => IndexOf(fingerId) >= 0;

    public void Press(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i >= 0) _down[i] = new RawTouch(fingerId, position);
        else _down.Add(new RawTouch(fingerId, position));
        if (fingerId == 0 || _down.Count == 1) _pointer = position;
    }

    public void Move(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i < 0) return;
        _down[i] = new RawTouch(fingerId, position);
        if (fingerId == 0 || _down.Count == 1) _pointer = position;
    }

    public void Release(int fingerId)
    {
        int i = IndexOf(fingerId);
        if (i >= 0) _down.RemoveAt(i);
    }

    /// <summary>Presses and lifts a finger before the next frame (a tap quicker than a frame).</summary>
    public void Tap(int fingerId, Vector2 position)
    {
        _taps.Add(new RawTouch(fingerId, position));
        if (fingerId == 0 || _down.Count == 0) _pointer = position;
    }

    /// <summary>Moves the finger to <paramref name="position"/> and lifts it there, both before the next frame.</summary>
    public void Release(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i < 0) return;
        _down.RemoveAt(i);
        _lifts.Add(new RawTouch(fingerId, position));
        if (fingerId == 0 || _down.Count == 0) _pointer = position;
    }

    public override bool TryGetLiftPosition(int fingerId, out Vector2 position)
    {
        foreach (var lift in _liftsSeen)
        {
            if (lift.FingerId != fingerId) continue;
            position = lift.Position;
            return true;
        }
        position = default;
        return false;
    }

    /// <summary>Moves the pointer without pressing (a hovering mouse).</summary>
    public void Hover(Vector2 position) => _pointer = position;

    public void PressKey(GameKey key)
    {
        if (_keys.Add(key)) _keyPresses.Add(key);
    }

    public void ReleaseKey(GameKey key) => _keys.Remove(key);

    /// <summary>Presses and releases a key before the next frame.</summary>
    public void TapKey(GameKey key) => _keyPresses.Add(key);

    public override bool IsKeyDown(GameKey key) => _keys.Contains(key);

    public override void PollKeyPresses(List<GameKey> into)
    {
        into.AddRange(_keyPresses);
        _keyPresses.Clear();
    }

    public void PressPad(PadButton button) => _pad.Add(button);
    public void ReleasePad(PadButton button) => _pad.Remove(button);
    public override bool IsPadButtonDown(PadButton button) => _pad.Contains(button);

    public override void PollTouches(List<RawTouch> into)
    {
        into.AddRange(_down);
        // Lifts made since the last poll are what this poll reports; older ones are gone.
        _liftsSeen.Clear();
        _liftsSeen.AddRange(_lifts);
        _lifts.Clear();
    }

    public override void PollTaps(List<RawTouch> into)
    {
        into.AddRange(_taps);
        _taps.Clear();
    }

    private int IndexOf(int fingerId)
    {
        for (int i = 0; i < _down.Count; i++)
            if (_down[i].FingerId == fingerId) return i;
        return -1;
    }
}
