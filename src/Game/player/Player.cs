using System.Collections;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Game.Motion;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Cameras;
using Floatline.Platform.Particles;
using Floatline.Platform.Physics;
using Floatline.Platform.Splines;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Game.Player;

/// <summary>
/// The rider: the character on its ring that slides along the run's follow spline at the song's pace.
/// It starts and stops that motion on the run's events, feeds the activation window and the progress
/// bar each physics step, turns its trigger contacts into events and at the pool hands itself and the
/// camera target to the finish paths. Handlers do not check the run state; the posters decide what may
/// come when. Only contacts with obstacles, coins, clones, keys and miss boxes wait for a playing run.
/// </summary>
public class Player : SingletonBind<Player>, ITrackRider
{
    /// <summary>How far (in song seconds) before the point of impact a revive puts the rider back.</summary>
    public const float ReviveStepBack = 2f;

    public LayerMask obsLayerMask, cloneLayerMask, coinsLayerMask, keyLayerMask, fadeObsLayerMask, missBoxLayerMask,
        pipeLayerMask, straightRollLayerMask, oneRollLayerMask, downRollLayerMask, upRollLayerMask,
        turnBackInLayerMask, turnBackOutLayerMask, upDownLayerMask;
    public ParticleEffect? hitCoin, hitClone, hitObs;
    public CameraController? cameraController;
    public RotateObject? playerRotate;
    public SplineFollower? splineFollower;
    public SplineFollower? cameraTarget;
    public GameManager? gameManager;
    public MapManager? mapManager;
    /// <summary>The spline percent at which a revive puts the rider back; computed at a hit or a fall.</summary>
    public double percent;
    public Slider? starSlider;
    public Rigidbody? playerRigidBody;
    public WinMovePath? cameraTargetMP, characterMP;

    // Event parameters boxed once, so contacts do not allocate.
    private static readonly object s_in = true, s_out = false, s_turnBackEnd = 0, s_turnBackLeft = 1, s_turnBackRight = 2;

    /// <summary>The song length handed over with the track; used when no song clip is known.</summary>
    private float _timeFollow;
    private float _startPos;
    private float _followDuration;
    private bool _placingRevive;

    protected override void OnAwake()
    {
        this.RegisterListener(EventID.OnPlayerStart, _ => StartPlaying());
        this.RegisterListener(EventID.OnPlayerPause, _ => OnPlayerPause());
        this.RegisterListener(EventID.OnPlayerResume, _ => OnPlayerResume());
        this.RegisterListener(EventID.OnPlayerHit, _ => OnPlayerHit());
        this.RegisterListener(EventID.OnPlayerFly, param => OnPlayerFly(param is true));
        this.RegisterListener(EventID.OnPlayerRevive, _ => OnPlayerRevive());
        this.RegisterListener(EventID.OnPlayerContinue, _ => OnPlayerContinue());
        this.RegisterListener(EventID.OnPlayerDead, _ => OnPlayerDead());
        this.RegisterListener(EventID.OnPlayerEnterPool, _ => OnPlayerEnterPool());
        ReserveRoutines(2);
        gameManager = GameManager.Instance;
        cameraController = CameraController.Instance;
        starSlider = UIController.instance?.starSlider;
    }

    /// <summary>
    /// Puts both followers on the run's spline at <paramref name="startPos"/>, standing still until the run
    /// starts, with a duration for the whole spline that makes the part after the start last the song.
    /// </summary>
    public void SetValueStart(Spline road, float startPos, float timeFollow)
    {
        _timeFollow = timeFollow;
        splineFollower = GetComponent<SplineFollower>();
        float duration = timeFollow / (1f - startPos);
        _startPos = startPos;
        _followDuration = duration;
        foreach (var f in Followers())
        {
            f.Spline = road;
            f.StartPosition = startPos;
            f.FollowDuration = duration;
            f.FollowMode = SplineFollowMode.UniformSpeed;
            f.FollowSpeed = 0;
        }
        if (gameManager is not null)
        {
            gameManager.gameState = GameState.ReadyPlay;
            gameManager.isInPipe = GameState.None;
        }
    }

    public void StartPlaying()
    {
        foreach (var f in Followers()) f.FollowMode = SplineFollowMode.FixedDuration;
        gameManager?.SetStatePlaying();
        SetFollow(true);
    }

    /// <summary>
    /// The song time at which a run without hits is at <paramref name="riderPercent"/>: the start percent
    /// at 0, the end of the spline at the song's length; negative on the lead-in before the start.
    /// </summary>
    public float SongTimeAt(double riderPercent) =>
        _followDuration > 0 ? (float)((riderPercent - _startPos) * _followDuration) : 0f;

    /// <summary>The percent a revive would place the rider at if it were hit now (never off the spline).</summary>
    public double RevivePercentNow() => Math.Clamp(RevivePercentFrom(splineFollower?.Percent ?? 0), 0.0, 1.0);

    /// <summary>
    /// While a song is heard through a sound device, the rider's percent follows the heard song (the
    /// song clock) rather than the game's clock, so a device running slow or fast, a stall or the
    /// player's audio offset moves the ride with the music. Headless and without a device the followers
    /// keep their own fixed-duration motion on the game clock.
    /// </summary>
    protected override void Update()
    {
        if (splineFollower is null) return;
        var clock = Runtime.Audio.SongClock;
        bool paced = splineFollower.Follow && clock.IsLive && _followDuration > 0 && gameManager?.gameState == GameState.Playing
            && splineFollower.FollowMode == SplineFollowMode.FixedDuration;
        // Both followers by hand: an iterator here would be an allocation every frame.
        Pace(splineFollower, paced, clock);
        Pace(cameraTarget, paced, clock);
    }

    private void Pace(SplineFollower? f, bool paced, Platform.Audio.SongClock clock)
    {
        if (f is null) return;
        f.PacedExternally = paced || _placingRevive;
        if (!paced) return;
        double target = _startPos + clock.Time / _followDuration;
        // As the follower does on its own: a hair short of the end (float rounding) counts as arrived.
        if ((1.0 - target) * _followDuration < 1e-4) target = 1.0;
        if (target > f.Percent) f.SetPercent(target);
    }

    protected override void FixedUpdate()
    {
        if (splineFollower is null) return;
        float current = (float)splineFollower.Percent;
        if (gameManager is not null && gameManager.gameState == GameState.Playing)
        {
            mapManager ??= MapManager.Instance;
            mapManager?.SetListRoadAppear(current);
        }
        if (starSlider is not null) starSlider.Value = current;
    }

    public void OnPlayerPause()
    {
        SetFollow(false);
        gameManager?.SetStatePausing();
    }

    public void OnPlayerResume()
    {
        if (Runtime.Clock.TimeScale == 0) Runtime.Clock.TimeScale = 1;
        gameManager?.SetStatePlaying();
        SetFollow(true);
    }

    public void OnPlayerHit()
    {
        SetFollow(false);
        StoreRevivePoint();
    }

    public void OnPlayerFly(bool isFly)
    {
        if (isFly) return;
        SetFollow(false);
        if (playerRigidBody is not null) playerRigidBody.UseGravity = true;
        StoreRevivePoint();
    }

    private void StoreRevivePoint()
    {
        percent = RevivePercentFrom(splineFollower?.Percent ?? 0);
        gameManager?.SetStateWaitingContinue();
    }

    private double RevivePercentFrom(double current)
    {
        float length = gameManager?.curMap?.audioClip?.Length ?? _timeFollow;
        return current + (double)(-ReviveStepBack / length);
    }

    public void OnPlayerRevive()
    {
        splineFollower?.SetPercent(percent);
        cameraTarget?.SetPercent(percent);
        StartRoutine(SetPlayerPositionAfterRevive());
    }

    /// <summary>
    /// Lets the follower place the rider at the revive point for one frame, then holds it there. The
    /// follower does not move on in that frame, so the rider stands exactly at <see cref="percent"/>,
    /// the place whose song time the timer and the music resume from.
    /// </summary>
    public IEnumerator SetPlayerPositionAfterRevive()
    {
        if (playerRigidBody is not null)
        {
            playerRigidBody.UseGravity = false;
            playerRigidBody.Velocity = Vector3.Zero;
        }
        _placingRevive = true;
        if (splineFollower is not null)
        {
            splineFollower.PacedExternally = true;
            splineFollower.Follow = true;
        }
        yield return null;
        _placingRevive = false;
        if (splineFollower is not null)
        {
            splineFollower.Follow = false;
            splineFollower.PacedExternally = false;
        }
    }

    public void OnPlayerContinue()
    {
        gameManager?.SetStatePlaying();
        SetFollow(true);
    }

    public void OnPlayerDead() => gameManager?.SetStateDead();

    /// <summary>Stops the spin, leaves the spline and sends rider and camera target along the finish paths.</summary>
    public void OnPlayerEnterPool()
    {
        // As a routine started on an inactive rider would, nothing happens then.
        if (!IsActiveInScene()) return;
        if (playerRotate is not null)
        {
            playerRotate.Enabled = false;
            playerRotate.Transform.TweenLocalRotation(Vector3.Zero, 0.5f, RotationMode.Shortest);
        }
        if (splineFollower is not null) splineFollower.Enabled = false;
        if (cameraTarget is not null) cameraTarget.Enabled = false;
        cameraTargetMP?.MoveFollowPath();
        characterMP?.MoveFollowPath();
    }

    private void SetFollow(bool on)
    {
        if (splineFollower is not null) splineFollower.Follow = on;
        if (cameraTarget is not null) cameraTarget.Follow = on;
    }

    private IEnumerable<SplineFollower> Followers()
    {
        if (splineFollower is not null) yield return splineFollower;
        if (cameraTarget is not null) yield return cameraTarget;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        int layer = obj.Layer;
        if (gameManager is not null && gameManager.gameState == GameState.Playing)
        {
            if (obsLayerMask.Contains(layer))
            {
                this.PostEvent(EventID.OnPlayerHit);
                this.PostEvent(EventID.OnPlayerMiss);
                hitObs?.Play();
                gameManager.gameState = GameState.WaitingContinue;
            }
            if (coinsLayerMask.Contains(layer))
            {
                this.PostEvent(EventID.OnPlayerHitCoin);
                this.PostEvent(EventID.OnPlayerPoint);
                obj.SetActive(false);
                hitCoin?.Play();
            }
            if (cloneLayerMask.Contains(layer))
            {
                this.PostEvent(EventID.OnPlayerHitClone);
                this.PostEvent(EventID.OnPlayerPoint);
                hitClone?.Play();
            }
            if (keyLayerMask.Contains(layer))
            {
                this.PostEvent(EventID.OnPlayerHitKey);
                obj.SetActive(false);
                hitCoin?.Play();
            }
            if (missBoxLayerMask.Contains(layer)) this.PostEvent(EventID.OnPlayerMiss);
        }

        if (pipeLayerMask.Contains(layer))
        {
            this.PostEvent(EventID.OnPlayerInPipe, s_in);
            if (gameManager is not null) gameManager.isInPipe = GameState.InPipe;
        }
        if (straightRollLayerMask.Contains(layer)) EnterRoll(obj, EventID.OnPlayerInStraightRoll);
        if (oneRollLayerMask.Contains(layer)) EnterRoll(obj, EventID.OnPlayerInOneRoll);
        if (downRollLayerMask.Contains(layer)) EnterRoll(obj, EventID.OnPlayerInDownRoll);
        if (upRollLayerMask.Contains(layer)) EnterRoll(obj, EventID.OnPlayerInUpRoll);
        if (turnBackInLayerMask.Contains(layer)) EnterTurnBack(obj);
        if (turnBackOutLayerMask.Contains(layer))
        {
            this.PostEvent(EventID.OnPlayerTurnBack, s_turnBackEnd);
            SetCameraPath(null);
            SetSpin(1);
            Runtime.Log.Info("Di ra turn back");
        }
        if (upDownLayerMask.Contains(layer)) this.PostEvent(EventID.OnPlayerUpDown, s_in);
    }

    protected override void OnTriggerExit(Collider other)
    {
        int layer = other.SceneObject.Layer;
        if (fadeObsLayerMask.Contains(layer)) this.PostEvent(EventID.OnPlayerPoint);
        if (pipeLayerMask.Contains(layer))
        {
            this.PostEvent(EventID.OnPlayerInPipe, s_out);
            if (gameManager is not null) gameManager.isInPipe = GameState.None;
        }
        if (straightRollLayerMask.Contains(layer)) LeaveRoll(EventID.OnPlayerInStraightRoll);
        if (oneRollLayerMask.Contains(layer)) LeaveRoll(EventID.OnPlayerInOneRoll);
        if (downRollLayerMask.Contains(layer)) LeaveRoll(EventID.OnPlayerInDownRoll);
        if (upRollLayerMask.Contains(layer)) LeaveRoll(EventID.OnPlayerInUpRoll);
        if (upDownLayerMask.Contains(layer)) this.PostEvent(EventID.OnPlayerUpDown, s_out);
    }

    // The camera path is stored before the entry event: the camera rig reads it inside the post.
    private void EnterRoll(SceneObject volume, EventID entry)
    {
        SetCameraPath(volume.GetComponentInChildren<CameraPath>());
        this.PostEvent(entry, s_in);
        SetSpin(3);
    }

    private void LeaveRoll(EventID entry)
    {
        this.PostEvent(entry, s_out);
        SetCameraPath(null);
        SetSpin(1);
    }

    private void EnterTurnBack(SceneObject volume)
    {
        int direction;
        string message;
        if (volume.Tag == "Left") { direction = 1; message = "Di vao turn back Left"; }
        else if (volume.Tag == "Right") { direction = 2; message = "Di vao turn back Right"; }
        else return;
        SetCameraPath(volume.GetComponentInChildren<CameraPath>());
        this.PostEvent(EventID.OnPlayerTurnBack, direction == 1 ? s_turnBackLeft : s_turnBackRight);
        SetSpin(3);
        Runtime.Log.Info(message);
    }

    private void SetCameraPath(CameraPath? path)
    {
        if (cameraController is not null) cameraController.path = path;
    }

    private void SetSpin(float speed)
    {
        if (playerRotate is not null) playerRotate.speed = speed;
    }
}
