using System.Numerics;
using Floatline.Platform.Input;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Feeds the window's mouse and keys to the runtime before each tick: the left button is touch 0
/// (positions in pixels from the bottom-left corner, y up, where Raylib counts from the top), the wheel,
/// and the keys the game knows.
/// </summary>
internal static class InputBridge
{
    private static readonly (KeyboardKey Raylib, Key Game)[] s_keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    public static void Feed(InputState input, int screenWidth, int screenHeight)
    {
        input.ScreenSize = new Vector2(screenWidth, screenHeight);
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), ToPlatform(mouse, screenHeight));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        foreach (var (raylib, game) in s_keys)
            if (Raylib.IsKeyPressed(raylib)) input.PressKey(game);
    }

    /// <summary>Raylib's top-down window pixels to the platform's bottom-up ones.</summary>
    public static Vector2 ToPlatform(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
