using Floatline.Platform.Tweening;

namespace Floatline.Platform.Cameras;

/// <summary>How the view moves to a newly live camera: over <see cref="Duration"/> seconds along <see cref="Ease"/>; 0 s cuts.</summary>
public readonly record struct CameraBlend(float Duration, Ease Ease = Ease.InOutSine)
{
    public static readonly CameraBlend Cut = new(0f, Ease.Linear);
}
