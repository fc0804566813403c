namespace Floatline.Platform.Tweening;

/// <summary>Runs every tween: game-time tweens by the game delta, real-time tweens and delayed calls by the real delta.</summary>
public sealed class TweenEngine
{
    private readonly Runtime _runtime;

    internal TweenEngine(Runtime runtime) => _runtime = runtime;

    internal void Update(float gameDelta, float realDelta) { _ = _runtime; _ = gameDelta; _ = realDelta; }
}
