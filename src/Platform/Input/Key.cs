namespace Floatline.Platform.Input;

/// <summary>
/// The few keyboard keys and gamepad buttons the game and the host react to. Gamepad buttons are
/// named by place: south is the bottom face button, east the right one.
/// </summary>
public enum Key
{
    Escape, Space, Enter, F3, F11, Left, Right, Up, Down, A, D, W, S, Tab,
    PadSouth, PadEast, PadStart, PadLeft, PadRight, PadUp, PadDown,
}
