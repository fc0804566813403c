namespace Floatline.Platform.Tweening;

/// <summary>Linear interpolation of one value type, with <c>t</c> allowed outside 0..1 (overshooting eases, incremental loops).</summary>
internal interface ILerp<T>
{
    T Lerp(T from, T to, float t);
}
