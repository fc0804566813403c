using System.Numerics;

namespace Floatline.Platform.Input;

/// <summary>One touch in a frame. Positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
