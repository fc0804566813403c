using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floatline.Platform.Tweening;

/// <summary>Turns a transform (world or local rotation) to target Euler angles, or by added angles around its local axes.</summary>
internal sealed class RotationTween : Tween
{
    internal enum Kind { Shortest, Full, AddLocal }

    private Transform _transform = null!;
    private bool _local;
    private Kind _kind;
    private Vector3 _euler;
    private Quaternion _startRotation;
    private Quaternion _endRotation;
    private Vector3 _startEuler;

    public RotationTween(TweenEngine engine, Transform transform, Vector3 euler, float duration, Kind kind, bool local)
        : base(engine, duration, transform) => Set(transform, euler, kind, local);

    /// <summary>One made ahead, for the engine's stock.</summary>
    internal RotationTween(TweenEngine engine) : base(engine) { }

    /// <summary>Makes this tween, which is over, into a new one.</summary>
    internal RotationTween Reuse(Transform transform, Vector3 euler, float duration, Kind kind, bool local)
    {
        Reset(duration, transform);
        Set(transform, euler, kind, local);
        return this;
    }

    private void Set(Transform transform, Vector3 euler, Kind kind, bool local)
    {
        _transform = transform;
        _euler = euler;
        _kind = kind;
        _local = local || kind == Kind.AddLocal;
    }

    private Quaternion Current => _local ? _transform.LocalRotation : _transform.Rotation;

    private protected override void Begin()
    {
        _startRotation = Current;
        _startEuler = MathUtil.ToEuler(_startRotation);
        _endRotation = MathUtil.Euler(_euler);
    }

    [SkipLocalsInit] // its inlined matrix and quaternion temporaries are written before they are read
    private protected override void Apply(float eased, int loop)
    {
        Quaternion q;
        switch (_kind)
        {
            case Kind.Shortest:
                q = Quaternion.Slerp(_startRotation, _endRotation, eased);
                if (loop > 0) q = Power(_endRotation * Quaternion.Inverse(_startRotation), loop) * q;
                break;
            case Kind.Full:
                q = MathUtil.Euler(_startEuler + (_euler - _startEuler) * (eased + loop));
                break;
            default:
                q = _startRotation * MathUtil.Euler(_euler * (eased + loop));
                break;
        }
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }

    /// <summary>The rotation <paramref name="q"/> applied <paramref name="n"/> times.</summary>
    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sin(half);
        if (MathF.Abs(s) < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }
}
