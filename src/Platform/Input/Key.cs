namespace Floatline.Platform.Input;

/// <summary>The few keyboard keys the game and the host react to.</summary>
public enum Key { Escape, Space, Enter, F3, F11, Left, Right, Up, Down }
