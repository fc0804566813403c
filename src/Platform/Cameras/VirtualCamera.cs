using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>
/// A candidate view. While its object is active and it is enabled, the director may make it live: the
/// live camera is the one of highest <see cref="Priority"/>, and among equals the most recently
/// activated. Every active camera works out its pose each frame, live or not.
/// </summary>
public abstract class VirtualCamera : Component
{
    private float _fieldOfView = 60f;

    /// <summary>What the camera places itself around.</summary>
    public Transform? Follow { get; set; }

    /// <summary>What the camera turns to look at.</summary>
    public Transform? LookAt { get; set; }

    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0 && value < 180)) throw new ArgumentOutOfRangeException(nameof(FieldOfView), value, "Field of view is between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    /// <summary>The blend used when this camera goes live; none uses the director's default.</summary>
    public CameraBlend? BlendIn { get; set; }

    /// <summary>The pose worked out this frame.</summary>
    public CameraPose Pose { get; private set; } = CameraPose.Default;

    /// <summary>True on the first frame after the camera was activated: stages snap instead of easing in.</summary>
    public bool IsFreshlyActivated { get; private set; }

    public bool IsLive => SceneObject.IsLive && !IsDestroyed && Runtime.Cameras.Live == this;

    [field: NotCopied]
    internal long ActivationStamp { get; set; }

    [field: NotCopied]
    internal int Slot { get; set; } = -1;

    /// <summary>Works out this frame's pose; <paramref name="deltaTime"/> is game time (0 while time stands).</summary>
    protected abstract CameraPose ComputePose(float deltaTime);

    internal void Refresh(float deltaTime)
    {
        Pose = ComputePose(deltaTime);
        IsFreshlyActivated = false;
    }

    protected internal override void OnEnable()
    {
        IsFreshlyActivated = true;
        Pose = new CameraPose(Transform.Position, Transform.Rotation, _fieldOfView);
        Runtime.Cameras.Register(this);
    }

    protected internal override void OnDisable() => Runtime.Cameras.Unregister(this);

    /// <summary>Keeps the camera's own object where the view is, so scripts can read it.</summary>
    private protected CameraPose Place(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        return new CameraPose(position, rotation, _fieldOfView);
    }
}
