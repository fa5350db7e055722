using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Input;
using static Raylib_cs.Raylib;

namespace Ringline.Input;

/// <summary>
/// Touches and keys from the window. On a touch screen every finger is a touch with its own id; with a mouse
/// (where raylib reports no touch points) the left button is finger 0 at the mouse position.
/// </summary>
internal sealed class RaylibInputSource : InputSource
{
    public override Vector2 PointerPosition => GetTouchPointCount() > 0 ? GetTouchPosition(0) : GetMousePosition();

    public override void PollTouches(List<RawTouch> into)
    {
        int count = GetTouchPointCount();
        if (count > 0)
        {
            for (int i = 0; i < count; i++) into.Add(new RawTouch(GetTouchPointId(i), GetTouchPosition(i)));
            return;
        }
        if (IsMouseButtonDown(MouseButton.Left)) into.Add(new RawTouch(0, GetMousePosition()));
    }

    // The mouse knows where its button came up; a finger lifted from a touch screen is gone with its position.
    public override bool TryGetLiftPosition(int fingerId, out Vector2 position)
    {
        position = GetMousePosition();
        return fingerId == 0 && GetTouchPointCount() == 0 && IsMouseButtonReleased(MouseButton.Left);
    }

    public override bool IsKeyDown(GameKey key)
    {
        var k = RaylibKeys.For(key);
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }
}
