using System.Numerics;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Animation;

namespace Floatline.Content.Rider;

/// <summary>
/// The character's moves, read from its animator's flags every frame: an idle bob and sway, a tumble
/// back when it hits an obstacle, a spin when it is knocked or falls, paddling arms in the pool and a
/// cheer with jumps on the win. Poses ease into each other so a change of flag never snaps.
/// </summary>
public sealed class CharacterMotion : AnimationProgram
{
    public Transform? pivot, head, leftArm, rightArm;

    private float _spin;

    protected override void Animate(Animator animator, float deltaTime)
    {
        if (pivot is null) return;
        float t = (float)animator.Time;
        float ease = 1f - MathF.Exp(-12f * deltaTime);
        bool knocked = animator.GetBool(AnimationController.CloneHitted);
        bool hit = animator.GetBool(AnimationController.HitObs);
        bool win = animator.GetBool(AnimationController.Win);
        bool swim = animator.GetBool(AnimationController.EnterPool);

        Vector3 lift = new(0, 0.015f * MathF.Sin(t * 4f), 0);
        Vector3 body = new(0, 0, 4f * MathF.Sin(t * 2.3f));
        Vector3 headTurn = new(0, 8f * MathF.Sin(t * 1.3f), 0);
        float armUp = 12f + 6f * MathF.Sin(t * 3f), armSwing = 0f;

        if (knocked)
        {
            _spin += deltaTime * 720f;
            body = new Vector3(_spin % 360f, (_spin * 0.5f) % 360f, 0);
            armUp = 150f;
            ease = 1f;
        }
        else if (hit)
        {
            float k = MathF.Min(1f, animator.SecondsSinceChange(AnimationController.HitObs) / 0.3f);
            body = new Vector3(-65f * k, 0, 10f * MathF.Sin(t * 20f) * (1f - k));
            headTurn = new Vector3(-20f * k, 25f * MathF.Sin(t * 9f), 0);
            armUp = 120f;
            lift = new Vector3(0, 0.08f * k, -0.05f * k);
        }
        else if (win)
        {
            lift = new Vector3(0, 0.07f * MathF.Abs(MathF.Sin(t * 6f)), 0);
            body = new Vector3(0, 25f * MathF.Sin(t * 3f), 0);
            armUp = 150f + 15f * MathF.Sin(t * 12f);
            headTurn = new Vector3(-10f, 0, 0);
        }
        else if (swim)
        {
            body = new Vector3(18f, 0, 6f * MathF.Sin(t * 4f));
            armSwing = 60f * MathF.Sin(t * 8f);
            armUp = 40f;
            lift = new Vector3(0, -0.04f, 0);
        }
        if (!knocked) _spin = 0;

        pivot.LocalPosition = Vector3.Lerp(pivot.LocalPosition, lift, ease);
        pivot.LocalRotation = Quaternion.Slerp(pivot.LocalRotation, MathUtil.Euler(body), ease);
        if (head is not null) head.LocalRotation = Quaternion.Slerp(head.LocalRotation, MathUtil.Euler(headTurn), ease);
        if (leftArm is not null) leftArm.LocalRotation = Quaternion.Slerp(leftArm.LocalRotation, MathUtil.Euler(armSwing, 0, -armUp + 12f), ease);
        if (rightArm is not null) rightArm.LocalRotation = Quaternion.Slerp(rightArm.LocalRotation, MathUtil.Euler(-armSwing, 0, armUp - 12f), ease);
    }
}
