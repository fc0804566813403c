using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Splines;

namespace Floatline.Content.Rider;

/// <summary>
/// Keeps the finish paths at the end of the run's track, facing on along it, so that the rider slides
/// off the last piece straight into the pool wherever the track ends: on the track's finish target
/// (which carries the pool) when there is one, else at the end of the rider's spline.
/// </summary>
public sealed class FinishAnchor : Component
{
    public SplineFollower? riderFollower;

    private Spline? _placedOn;
    private int _placedVersion = -1;

    protected override void LateUpdate()
    {
        if (Game.Level.MapManager.instance?.target is { } finish)
        {
            Transform.SetPositionAndRotation(finish.Position, finish.Rotation);
            return;
        }
        var spline = riderFollower?.Spline;
        if (spline is null || spline.PointCount < 2) return;
        if (ReferenceEquals(spline, _placedOn) && spline.Version == _placedVersion) return;
        _placedOn = spline;
        _placedVersion = spline.Version;
        var end = spline.Evaluate(1.0);
        var flat = new Vector3(end.Forward.X, 0, end.Forward.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        Transform.SetPositionAndRotation(end.Position, MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY));
    }
}
