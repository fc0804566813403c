using System.Numerics;
using Floatline.Platform.Animation;

namespace Floatline.Content.UI.Bonus;

/// <summary>A bonus box's entrance: hidden small until its animator's "start" turns on, then it springs up to full size.</summary>
internal sealed class BoxPopIn : AnimationProgram
{
    private const float Seconds = 0.35f;

    protected override void Animate(Animator animator, float deltaTime)
    {
        float s = 0f;
        if (animator.GetBool("start"))
        {
            float t = Math.Clamp(animator.SecondsSinceChange("start") / Seconds, 0f, 1f);
            // Back-out: overshoots a little before settling, so the boxes pop.
            const float c = 1.70158f;
            float u = t - 1f;
            s = 1f + (c + 1f) * u * u * u + c * u * u;
        }
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
