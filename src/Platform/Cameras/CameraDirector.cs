using System.Numerics;
using Floatline.Platform.Tweening;

namespace Floatline.Platform.Cameras;

/// <summary>
/// Mixes the virtual cameras into the one view the renderer uses. Each frame, after the late updates,
/// every active camera works out its pose; the live one (highest priority, then most recently
/// activated) becomes the <see cref="Output"/>. A change of live camera blends from the view as it
/// was over the new camera's blend (or <see cref="DefaultBlend"/>). A shake adds a fading jitter.
/// </summary>
public sealed class CameraDirector
{
    private readonly Runtime _runtime;
    private readonly List<VirtualCamera> _cameras = new();
    private long _activations;
    private VirtualCamera? _live;
    private CameraPose _blendFrom;
    private CameraBlend _blend;
    private float _blendElapsed;
    private bool _blending;
    private float _shakeStrength, _shakeDuration, _shakeLeft;

    internal CameraDirector(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// The view for this frame. A host may set it while no virtual camera is active (a still view);
    /// the director overwrites it every frame a camera is live.
    /// </summary>
    public CameraPose Output
    {
        get => _output;
        set
        {
            _output = value;
            _unshaken = value;
        }
    }

    private CameraPose _output = CameraPose.Default;

    public CameraBlend DefaultBlend { get; set; } = new(1f, Ease.InOutSine);

    /// <summary>The camera the view belongs to (or is blending to); none before any camera was active.</summary>
    public VirtualCamera? Live => _live;

    public bool IsBlending => _blending;

    /// <summary>Width over height of the screen, for the stages that frame their target.</summary>
    public float AspectRatio
    {
        get
        {
            var size = _runtime.Input.ScreenSize;
            return size.X > 0 && size.Y > 0 ? size.X / size.Y : 16f / 9f;
        }
    }

    /// <summary>Active cameras, in no particular order.</summary>
    public IReadOnlyList<VirtualCamera> ActiveCameras => _cameras;

    /// <summary>
    /// Jitters the view by up to <paramref name="strength"/> units, fading to nothing over
    /// <paramref name="duration"/> seconds of real time. A new shake replaces one still running.
    /// </summary>
    public void Shake(float strength, float duration)
    {
        if (!(strength >= 0) || !(duration >= 0) || float.IsInfinity(strength) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(strength), "Shake strength and duration are zero or more.");
        _shakeStrength = strength;
        _shakeDuration = duration;
        _shakeLeft = duration;
    }

    public bool IsShaking => _shakeLeft > 0;

    private bool _cutNext;

    /// <summary>The next change of live camera cuts instead of blending (a view that jumps, or one facing the other way).</summary>
    public void CutToNext() => _cutNext = true;

    internal void Register(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_activations;
        if (camera.Slot >= 0) return;
        camera.Slot = _cameras.Count;
        _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera)
    {
        if (camera.Slot < 0) return;
        int slot = camera.Slot, last = _cameras.Count - 1;
        if (slot != last)
        {
            _cameras[slot] = _cameras[last];
            _cameras[slot].Slot = slot;
        }
        _cameras.RemoveAt(last);
        camera.Slot = -1;
    }

    internal void Update()
    {
        float dt = _runtime.Clock.DeltaTime;
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (camera.IsDestroyed) continue;
            camera.Refresh(dt);
            if (best is null || camera.Priority > best.Priority ||
                (camera.Priority == best.Priority && camera.ActivationStamp > best.ActivationStamp))
                best = camera;
        }

        if (best is not null && best != _live)
        {
            var blend = best.BlendIn ?? DefaultBlend;
            bool first = _live is null;
            _live = best;
            _blendFrom = _unshaken;
            _blend = blend;
            _blendElapsed = 0;
            _blending = !first && blend.Duration > 0 && !_cutNext;
            _cutNext = false;
        }
        else if (best is null) _live = null;

        var pose = Output;
        if (best is not null)
        {
            pose = best.Pose;
            if (_blending)
            {
                _blendElapsed += dt;
                float t = Math.Clamp(_blendElapsed / _blend.Duration, 0f, 1f);
                float k = EaseCurves.Evaluate(_blend.Ease, t);
                pose = new CameraPose(
                    Vector3.Lerp(_blendFrom.Position, pose.Position, k),
                    Quaternion.Slerp(_blendFrom.Rotation, pose.Rotation, k),
                    MathUtil.Lerp(_blendFrom.FieldOfView, pose.FieldOfView, k));
                if (t >= 1f) _blending = false;
            }
        }
        _unshaken = pose;
        _output = AddShake(pose);
    }

    private CameraPose _unshaken = CameraPose.Default;

    /// <summary>The view before any shake.</summary>
    public CameraPose SteadyOutput => _unshaken;

    private CameraPose AddShake(CameraPose pose)
    {
        if (_shakeLeft <= 0) return pose;
        float fade = _shakeDuration > 0 ? _shakeLeft / _shakeDuration : 0f;
        _shakeLeft -= _runtime.Clock.RealDeltaTime;
        float amount = _shakeStrength * fade;
        if (amount <= 0) return pose;
        var random = _runtime.CosmeticRandom;
        var right = Vector3.Transform(Vector3.UnitX, pose.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, pose.Rotation);
        var offset = right * random.Range(-amount, amount) + up * random.Range(-amount, amount);
        return pose with { Position = pose.Position + offset };
    }
}
