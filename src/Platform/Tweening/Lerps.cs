/*
 * Stateless interpolation structs, one per value type, usable through default(...) without
 * allocating.
 */
using System.Numerics;

namespace Floatline.Platform.Tweening;

internal readonly struct FloatLerp : ILerp<float>
{
    public float Lerp(float from, float to, float t) => from + (to - from) * t;
}

internal readonly struct Vector2Lerp : ILerp<Vector2>
{
    public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}

internal readonly struct Vector3Lerp : ILerp<Vector3>
{
    /// <summary>
    /// Unclamped: TransformTween passes eased + loop, so 0 to 10 at t 2.5 gives 25.
    /// </summary>
    public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}

internal readonly struct ColorLerp : ILerp<Color>
{
    /// <summary>
    /// Color.Lerp decides what t outside 0..1 gives here.
    /// </summary>
    public Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, t);
}
