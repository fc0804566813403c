/*
 * Each extension method looks up the engine of the transform's own runtime and hands its arguments
 * on unchanged, so the class keeps no state and does no tween arithmetic itself. The private
 * lookup goes from the transform to its scene object, then its runtime, then that runtime's
 * engine, anew on each call. It finishes before the engine's method is entered, so a null
 * transform or a template throws before any tween is made or killed.
 */
using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>Shorthands that make a tween of a live transform on its own runtime's <see cref="TweenEngine"/>.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) => Engine(transform).Move(transform, to, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) => Engine(transform).MoveLocal(transform, to, duration);

    /// <summary>
    /// The default is a constant compiled into each calling assembly, so callers built separately
    /// keep the old resolution until they are rebuilt.
    /// </summary>
    public static Tween TweenAlongPath(this Transform transform, IReadOnlyList<Vector3> points, float duration, int resolution = TweenEngine.DefaultPathResolution) =>
        Engine(transform).MoveAlongPath(transform, points, duration, resolution);

    public static Tween TweenRotation(this Transform transform, Vector3 euler, float duration, RotationMode mode = RotationMode.Shortest) =>
        Engine(transform).Rotate(transform, euler, duration, mode);

    public static Tween TweenLocalRotation(this Transform transform, Vector3 euler, float duration, RotationMode mode = RotationMode.Shortest) =>
        Engine(transform).RotateLocal(transform, euler, duration, mode);

    public static Tween TweenRotateBy(this Transform transform, Vector3 euler, float duration) => Engine(transform).RotateBy(transform, euler, duration);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) => Engine(transform).Scale(transform, to, duration);

    /// <summary>
    /// The defaults declared here are passed on explicitly, so a default on the engine's own method
    /// would have no effect through this call.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine(transform).PunchPosition(transform, punch, duration, vibrato, elasticity);

    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine(transform).PunchScale(transform, punch, duration, vibrato, elasticity);

    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Engine(transform).PunchRotation(transform, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Duration comes before the vector here, the reverse of the punch methods.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Engine(transform).ShakePosition(transform, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Engine(transform).ShakeRotation(transform, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Engine(transform).ShakeScale(transform, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Engine(transform).Kill(transform, complete);

    private static TweenEngine Engine(Transform transform)
    {
        // An extension method can be called on a null receiver, so without this check the next
        // statement would fail with a NullReferenceException instead.
        ArgumentNullException.ThrowIfNull(transform);
        // A null runtime is what marks a template. Killing goes through here too, so on a template
        // it throws rather than returning 0.
        var runtime = transform.SceneObject.Runtime
            ?? throw new InvalidOperationException($"'{transform.SceneObject.Name}' is a template; only live objects can be tweened.");
        return runtime.Tweens;
    }
}
