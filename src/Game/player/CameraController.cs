using System.Collections;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Cameras;

namespace Floatline.Game.Player;

/// <summary>
/// Steers the play scene's three cameras by where the rider is: the orbiting <see cref="freeLook"/> by
/// default (sinking in pipes, rising on up-down pieces, circling at the pool), the dolly camera
/// <see cref="rollCamera"/> on the piece's own path through straight rolls, one-rolls and turn-backs,
/// and the side orbit <see cref="rollFreeLook"/> in down and up rolls. A camera goes live by activating
/// its object; every leaving event returns to <see cref="freeLook"/>.
/// </summary>
public class CameraController : SingletonBind<CameraController>
{
    /// <summary>Vertical input that drifts the main camera towards its lowest or highest orbit.</summary>
    public const float OrbitDrift = 0.01f;

    public OrbitCamera? freeLook;
    public StagedCamera? rollCamera;
    public OrbitCamera? rollFreeLook;
    /// <summary>
    /// When set, the camera that rides the track inside or above the trough takes over in rolls, loops,
    /// spirals and turn-backs instead of the path and side cameras, so the rider never goes behind the road.
    /// </summary>
    public VirtualCamera? trackCamera;
    /// <summary>The path of the roll or turn-back being ridden; written by the rider, none outside them.</summary>
    public CameraPath? path;

    protected override void Start()
    {
        // Room for the two drifts back that may run at once, so the first pipe or slope left makes nothing.
        while (_idleOrbitBacks.Count < 2) _idleOrbitBacks.Push(new OrbitBackSteps(this));
        ReserveRoutines(2);
        this.RegisterListener(EventID.OnPlayerStart, _ => OnPlayerStart());
        this.RegisterListener(EventID.OnPlayerInPipe, p => OnPlayerInPipe(p is true));
        this.RegisterListener(EventID.OnPlayerInStraightRoll, p => OnPlayerInStraightRoll(p is true));
        this.RegisterListener(EventID.OnPlayerInOneRoll, p => OnPlayerInOneRoll(p is true));
        this.RegisterListener(EventID.OnPlayerInDownRoll, p => OnPlayerInDownRoll(p is true));
        this.RegisterListener(EventID.OnPlayerInUpRoll, p => OnPlayerInUpRoll(p is true));
        this.RegisterListener(EventID.OnPlayerTurnBack, p => OnPlayerTurnBack(p is int type ? type : -1));
        this.RegisterListener(EventID.OnPlayerUpDown, p => OnPlayerUpDown(p is true));
        this.RegisterListener(EventID.OnPlayerEnterPool, _ => OnPlayerEnterPool());
    }

    public void OnPlayerStart()
    {
        if (freeLook is null) return;
        freeLook.VerticalInput = 0;
        freeLook.VerticalValue = 0.5f;
    }

    public void OnPlayerInPipe(bool inOut)
    {
        if (inOut)
        {
            if (freeLook is not null) freeLook.VerticalInput = -OrbitDrift;
        }
        else StartPooledRoutine(OrbitBack(up: true));
    }

    // The drifts back to the middle orbit, kept for the next pipe or slope left (two may run at once).
    [NotCopied] private readonly Stack<OrbitBackSteps> _idleOrbitBacks = new();

    private OrbitBackSteps OrbitBack(bool up) => (_idleOrbitBacks.Count > 0 ? _idleOrbitBacks.Pop() : new OrbitBackSteps(this)).Begin(up);

    /// <summary>The steps of <see cref="GetOutPipe"/> (up) or <see cref="GetOutUpDown"/> (down), made once and run again.</summary>
    private sealed class OrbitBackSteps(CameraController owner) : IEnumerator
    {
        private bool _up;
        private bool _begun;

        public object? Current => null;

        public OrbitBackSteps Begin(bool up)
        {
            (_up, _begun) = (up, false);
            return this;
        }

        public bool MoveNext()
        {
            var freeLook = owner.freeLook;
            if (freeLook is null) return Done();
            if (!_begun)
            {
                _begun = true;
                freeLook.VerticalInput = _up ? OrbitDrift : -OrbitDrift;
            }
            if (_up ? freeLook.VerticalValue < 0.5f : freeLook.VerticalValue > 0.5f) return true;
            freeLook.VerticalInput = 0;
            return Done();
        }

        private bool Done()
        {
            owner._idleOrbitBacks.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Raises the main camera back to its middle orbit, then stops the drift.</summary>
    public IEnumerator GetOutPipe()
    {
        if (freeLook is null) yield break;
        freeLook.VerticalInput = OrbitDrift;
        while (freeLook.VerticalValue < 0.5f) yield return null;
        freeLook.VerticalInput = 0;
    }

    public void OnPlayerUpDown(bool inOut)
    {
        if (inOut)
        {
            if (freeLook is not null) freeLook.VerticalInput = OrbitDrift;
        }
        else StartPooledRoutine(OrbitBack(up: false));
    }

    /// <summary>Lowers the main camera back to its middle orbit, then stops the drift.</summary>
    public IEnumerator GetOutUpDown()
    {
        if (freeLook is null) yield break;
        freeLook.VerticalInput = -OrbitDrift;
        while (freeLook.VerticalValue > 0.5f) yield return null;
        freeLook.VerticalInput = 0;
    }

    public void OnPlayerInStraightRoll(bool inOut)
    {
        if (TrackCameraTakes(inOut)) return;
        if (!inOut)
        {
            StartRoutine(OutStraightRoll1());
            return;
        }
        if (rollCamera is null) return;
        var (dolly, framing) = AddStages(rollCamera);
        dolly.AutoDolly = true;
        dolly.UpFromPath = true;
        dolly.Path = path;
        dolly.AutoDollyOffset = -0.2f;
        framing.HorizontalDamping = 1;
        framing.VerticalDamping = 1;
        framing.DeadZoneWidth = 0.35f;
        framing.DeadZoneHeight = 0.2f;
        framing.SoftZoneWidth = 0.7f;
        framing.SoftZoneHeight = 0.7f;
        SwitchTo(rollCamera, freeLook);
    }

    /// <summary>The main camera goes live first; the dolly camera is torn down after it, in the same frame.</summary>
    public IEnumerator OutStraightRoll1()
    {
        Activate(freeLook, true);
        yield return OutStraightRoll2();
    }

    public IEnumerator OutStraightRoll2()
    {
        TearDownRollCamera();
        yield return null;
    }

    public void OnPlayerInOneRoll(bool inOut)
    {
        if (TrackCameraTakes(inOut)) return;
        if (inOut)
        {
            if (rollCamera is null) return;
            var (dolly, _) = AddStages(rollCamera);
            dolly.Path = path;
            SwitchTo(rollCamera, freeLook);
        }
        else
        {
            TearDownRollCamera();
            Activate(freeLook, true);
        }
    }

    public void OnPlayerInDownRoll(bool inOut) => SideRoll(inOut);

    public void OnPlayerInUpRoll(bool inOut) => SideRoll(inOut);

    private void SideRoll(bool inOut)
    {
        if (TrackCameraTakes(inOut)) return;
        if (inOut)
        {
            if (rollFreeLook is not null) rollFreeLook.HorizontalValue = 90f;
            Activate(freeLook, false);
            Activate(rollFreeLook, true);
        }
        else
        {
            Activate(freeLook, true);
            Activate(rollFreeLook, false);
        }
    }

    /// <summary>0 ends a turn-back; 1 ("Left") rides the dolly along the path; 2 ("Right") holds it still.</summary>
    public void OnPlayerTurnBack(int type)
    {
        if (type is 0 or 1 or 2 && TrackCameraTakes(type != 0)) return;
        switch (type)
        {
            case 0:
                TearDownRollCamera();
                Activate(freeLook, true);
                break;
            case 1:
            case 2:
                if (rollCamera is null) return;
                var (dolly, framing) = AddStages(rollCamera);
                dolly.Path = path;
                dolly.AutoDolly = type == 1;
                framing.ScreenX = type == 1 ? 0.9f : 0.1f;
                SwitchTo(rollCamera, freeLook);
                break;
        }
    }

    /// <summary>The main camera circles the rider slowly for the rest of the run.</summary>
    public void OnPlayerEnterPool()
    {
        if (freeLook is not null) freeLook.HorizontalInput = 0.1f;
    }

    /// <summary>With a track camera: it goes live on the way in and the main camera on the way out. False without one.</summary>
    private bool TrackCameraTakes(bool inOut)
    {
        if (trackCamera is null) return false;
        if (inOut) SwitchTo(trackCamera, freeLook);
        else SwitchTo(freeLook!, trackCamera);
        return true;
    }

    private static (PathDolly dolly, FramingAim framing) AddStages(StagedCamera camera) =>
        (camera.AddBody<PathDolly>(), camera.AddAim<FramingAim>());

    private void TearDownRollCamera()
    {
        if (rollCamera is null) return;
        rollCamera.RemoveBody();
        rollCamera.RemoveAim();
        Activate(rollCamera, false);
    }

    private static void SwitchTo(VirtualCamera live, VirtualCamera? retired)
    {
        Activate(live, true);
        Activate(retired, false);
    }

    private static void Activate(VirtualCamera? camera, bool on) => camera?.SceneObject.SetActive(on);
}
