using System.Numerics;
using Floatline.Platform;

namespace Floatline.Content.Track;

/// <summary>
/// Puts a pooled part back where its template had it each time it is enabled: a knocked twin flew off
/// under its own rigid body, and the copy reused later must sit on its ring again.
/// </summary>
public sealed class RestPose : Component
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _captured;

    protected override void Awake()
    {
        _position = Transform.LocalPosition;
        _rotation = Transform.LocalRotation;
        _captured = true;
    }

    protected override void OnEnable()
    {
        if (!_captured) return;
        Transform.LocalPosition = _position;
        Transform.LocalRotation = _rotation;
    }
}
