namespace Ringline.Engine.Input;

/// <summary>The gamepad controls the menus listen to: the d-pad (or the left stick pushed far), A, B and Start.</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>A on the usual layout: chooses.</summary>
    Accept,
    /// <summary>B on the usual layout: goes back.</summary>
    Back,
    Start,
}
