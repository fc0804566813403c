using System.Numerics;
using Floatline.Platform.Input;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Feeds the window's mouse, keys and first gamepad to the runtime before each tick: the left button
/// is touch 0 (positions in pixels from the bottom-left corner, y up, where Raylib counts from the
/// top), the wheel, the keys the game knows (pressed this frame and held), the pad's buttons as
/// <see cref="Key"/>s and its left stick across.
/// </summary>
internal static class InputBridge
{
    /// <summary>Stick travel below this reads as centred: worn sticks rest a little off zero.</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly (KeyboardKey Raylib, Key Game)[] s_keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W),
        (KeyboardKey.S, Key.S), (KeyboardKey.Tab, Key.Tab),
    };

    private static readonly (GamepadButton Raylib, Key Game)[] s_pad =
    {
        (GamepadButton.RightFaceDown, Key.PadSouth), (GamepadButton.RightFaceRight, Key.PadEast),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight), (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
    };

    // Every pad button, listed once rather than every frame a pad is connected.
    private static readonly GamepadButton[] s_allPadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    public static void Feed(InputState input, int screenWidth, int screenHeight)
    {
        input.ScreenSize = new Vector2(screenWidth, screenHeight);
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), ToPlatform(mouse, screenHeight));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        foreach (var (raylib, game) in s_keys)
        {
            if (Raylib.IsKeyPressed(raylib)) input.PressKey(game);
            input.SetKeyHeld(game, Raylib.IsKeyDown(raylib));
        }
        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        // Any other key, pad button or mouse button counts for a tap-along (the key queue is drained here).
        bool any = false;
        while (Raylib.GetKeyPressed() != 0) any = true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Middle)) any = true;
        if (connected)
            foreach (var button in s_allPadButtons)
                if (Raylib.IsGamepadButtonPressed(pad, button)) any = true;
        if (any) input.PressAnyButton();
        // Enter has two keys: held if either is.
        input.SetKeyHeld(Key.Enter, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));

        foreach (var (raylib, game) in s_pad)
        {
            if (connected && Raylib.IsGamepadButtonPressed(pad, raylib)) input.PressKey(game);
            input.SetKeyHeld(game, connected && Raylib.IsGamepadButtonDown(pad, raylib));
        }
        input.SetStick(connected ? DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)) : 0f);
    }

    /// <summary>Removes the dead zone and rescales the rest, so the stick still reaches ±1.</summary>
    public static float DeadZone(float x)
    {
        float a = MathF.Abs(x);
        if (!(a > StickDeadZone)) return 0f;
        return MathF.Sign(x) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>Raylib's top-down window pixels to the platform's bottom-up ones.</summary>
    public static Vector2 ToPlatform(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
