using System.Numerics;

namespace Ringline.Engine.Input;

/// <summary>Where touches and keys come from: the desktop window, or a script in tests and the bot.</summary>
public abstract class InputSource
{
    /// <summary>Adds every finger that is down right now to <paramref name="into"/>.</summary>
    public abstract void PollTouches(List<RawTouch> into);

    /// <summary>
    /// Adds every finger that was pressed and lifted again since the last poll, where it was pressed: a tap too
    /// quick for any frame to see the finger down. Each is reported once.
    /// </summary>
    public virtual void PollTaps(List<RawTouch> into) { }

    /// <summary>The pointer's position in screen pixels, pressed or not (the first finger on a touch screen).</summary>
    public abstract Vector2 PointerPosition { get; }

    public virtual bool IsKeyDown(GameKey key) => false;

    /// <summary>Adds every key press since the last poll, in order, also those already released again.</summary>
    public virtual void PollKeyPresses(List<GameKey> into) { }

    public virtual bool IsPadButtonDown(PadButton button) => false;

    /// <summary>
    /// Where a finger that came up since the last poll was when it came up, if the source knows (a mouse does);
    /// otherwise the finger ends where it was last seen.
    /// </summary>
    public virtual bool TryGetLiftPosition(int fingerId, out Vector2 position)
    {
        position = default;
        return false;
    }
}
