using System.Numerics;

namespace Floatline.Platform.Input;

/// <summary>
/// Everything a host hands the runtime for one frame: the frame's real time step and the input state
/// it set before the tick. Feeding the same sequence back reproduces the same frames.
/// </summary>
public readonly record struct FrameInput(
    float DeltaSeconds,
    bool PointerDown,
    Vector2 Pointer,
    float Wheel,
    float StickX,
    Vector2 ScreenSize,
    KeySet Pressed,
    KeySet Held);
