using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Input;
using static Raylib_cs.Raylib;

namespace Ringline.Input;

/// <summary>
/// Touches, keys and the gamepad from the window. On a touch screen every finger is a touch with its own id;
/// with a mouse (where raylib reports no touch points) the left button is finger 0 at the mouse position.
/// Clicks and key presses too quick for a frame come from the button hook and raylib's queue of pressed keys.
/// </summary>
internal sealed class RaylibInputSource : InputSource
{
    private const float StickPushed = 0.5f;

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

    public override void PollTaps(List<RawTouch> into)
    {
        // Taken every frame, so a press is only ever reported for the frame gap it happened in.
        if (MouseButtonHook.TakePress(out var at) && !IsMouseButtonDown(MouseButton.Left) && GetTouchPointCount() == 0)
            into.Add(new RawTouch(0, at));
    }

    // The mouse knows where its button came up; a finger lifted from a touch screen is gone with its position.
    public override bool TryGetLiftPosition(int fingerId, out Vector2 position)
    {
        position = GetMousePosition();
        return fingerId == 0 && GetTouchPointCount() == 0 && IsMouseButtonReleased(MouseButton.Left);
    }

    public override bool IsKeyDown(GameKey key)
    {
        if (key == GameKey.Shift) return Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var k = RaylibKeys.For(key);
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

    public override void PollKeyPresses(List<GameKey> into)
    {
        // raylib queues every press of the last event poll, also of keys released again within it.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            var key = RaylibKeys.GameKeyOf((KeyboardKey)k);
            if (key != GameKey.None) into.Add(key);
        }
    }

    public override bool IsPadButtonDown(PadButton button)
    {
        int pad = FirstPad();
        if (pad < 0) return false;
        return button switch
        {
            PadButton.Up => IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) || GetGamepadAxisMovement(pad, GamepadAxis.LeftY) < -StickPushed,
            PadButton.Down => IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) || GetGamepadAxisMovement(pad, GamepadAxis.LeftY) > StickPushed,
            PadButton.Left => IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) || GetGamepadAxisMovement(pad, GamepadAxis.LeftX) < -StickPushed,
            PadButton.Right => IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) || GetGamepadAxisMovement(pad, GamepadAxis.LeftX) > StickPushed,
            PadButton.Accept => IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            PadButton.Back => IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            PadButton.Start => IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
            _ => false,
        };
    }

    private static int FirstPad()
    {
        for (int i = 0; i < 4; i++)
            if (IsGamepadAvailable(i)) return i;
        return -1;
    }
}
