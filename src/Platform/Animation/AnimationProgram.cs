namespace Floatline.Platform.Animation;

/// <summary>
/// Procedural animation written as code: each frame, after the updates, <see cref="Animate"/> runs
/// with the driving animator, which reads its parameters and moves the model's parts. The animator is
/// <see cref="Source"/> when set, otherwise the nearest one on this object or an ancestor. Nothing
/// runs while that animator is disabled or inactive.
/// </summary>
public abstract class AnimationProgram : Component
{
    public Animator? Source { get; set; }

    /// <summary>The animator that drives this program now, if any.</summary>
    public Animator? Driver => Source is { IsDestroyed: false } s ? s : GetComponentInParent<Animator>();

    /// <summary>Moves the model for this frame; <paramref name="deltaTime"/> is animation time (game time × the animator's speed).</summary>
    protected abstract void Animate(Animator animator, float deltaTime);

    protected internal sealed override void LateUpdate()
    {
        var animator = Driver;
        if (animator is null || !animator.IsActiveAndEnabled) return;
        Animate(animator, Runtime.Clock.DeltaTime * animator.Speed);
    }
}
