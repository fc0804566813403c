using System.Collections;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Routines;

namespace Floatline.Game.Player;

/// <summary>
/// Switches the rider's character and ring animations on the run's events. The outfit code hands it
/// the animators of the character and ring on show; each flag is set on the character first.
/// </summary>
public class AnimationController : Component
{
    public const string HitObs = "isHitObs";
    public const string CloneHitted = "isCloneHitted";
    public const string EnterPool = "isEnterPool";
    public const string Win = "isWin";

    /// <summary>How long the swim into the pool plays, in game seconds.</summary>
    public const float SwimTime = 2f;

    public Animator? skinsAnimator;
    public Animator? buoyAnimator;

    protected override void Start()
    {
        this.RegisterListener(EventID.OnPlayerFly, p => OnPlayerFly(p is true));
        this.RegisterListener(EventID.OnPlayerHit, _ => OnPlayerHit());
        this.RegisterListener(EventID.OnPlayerRevive, _ => OnPlayerRevive());
        this.RegisterListener(EventID.OnPlayerWin, _ => OnPlayerWin());
        this.RegisterListener(EventID.OnPlayerEnterPool, _ => OnPlayerEnterPool());
        _endSwim = new WaitThen(() => Set(EnterPool, false));
        ReserveRoutines(1);
    }

    public void OnPlayerHit() => Set(HitObs, true);

    /// <summary>A fall plays the knocked tumble; a take-off changes nothing.</summary>
    public void OnPlayerFly(bool isFly)
    {
        if (!isFly) Set(CloneHitted, true);
    }

    public void OnPlayerRevive()
    {
        Set(HitObs, false);
        Set(CloneHitted, false);
    }

    public void OnPlayerWin() => Set(Win, true);

    public void OnPlayerEnterPool()
    {
        Set(EnterPool, true);
        StartPooledRoutine(_endSwim!.Begin(SwimTime));
    }

    [NotCopied] private WaitThen? _endSwim;

    /// <summary>
    /// <paramref name="animator"/> with room for the four flags this controller sets, so the first time each
    /// is set mid-run (a hit, the pool) grows nothing.
    /// </summary>
    public static Animator? WithRoomForFlags(Animator? animator)
    {
        animator?.ReserveParameters(4);
        return animator;
    }

    private void Set(string flag, bool value)
    {
        FindShownAnimators();
        skinsAnimator?.SetBool(flag, value);
        buoyAnimator?.SetBool(flag, value);
    }

    // The outfit code hands over the animators of each new character and ring; when none was handed
    // over (or the one held went with its model), take those of the models the outfit shows now.
    private void FindShownAnimators()
    {
        if (skinsAnimator is { IsDestroyed: false } && buoyAnimator is { IsDestroyed: false }) return;
        var outfit = PlayerOutfit.instance;
        if (outfit is null) return;
        if (skinsAnimator is null or { IsDestroyed: true } && outfit.skin is { IsDestroyed: false } skin)
            skinsAnimator = WithRoomForFlags(skin.GetComponentInChildren<Animator>(includeInactive: true));
        if (buoyAnimator is null or { IsDestroyed: true } && outfit.buoy is { IsDestroyed: false } buoy)
            buoyAnimator = WithRoomForFlags(buoy.GetComponentInChildren<Animator>(includeInactive: true));
    }
}
