using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>Moves a transform's world position along a Catmull-Rom path from where it starts through the given points; its orientation is left alone.</summary>
internal sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly int _resolution;
    private CatmullRomPath? _path;
    private Vector3 _loopOffset;

    public PathTween(TweenEngine engine, Transform transform, Vector3[] waypoints, float duration, int resolution)
        : base(engine, duration, transform)
    {
        if (waypoints.Length == 0) throw new ArgumentException("A path tween needs at least one point.", nameof(waypoints));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "Resolution must be at least 1.");
        _transform = transform;
        _waypoints = waypoints;
        _resolution = resolution;
    }

    private protected override void Begin()
    {
        var start = _transform.Position;
        bool startsOnFirst = Vector3.DistanceSquared(start, _waypoints[0]) < 1e-8f;
        Vector3[] points;
        if (startsOnFirst)
        {
            points = _waypoints.Length >= 2 ? _waypoints : [start, start];
        }
        else
        {
            points = new Vector3[_waypoints.Length + 1];
            points[0] = start;
            Array.Copy(_waypoints, 0, points, 1, _waypoints.Length);
        }
        _path = new CatmullRomPath(points, _resolution);
        _loopOffset = points[^1] - points[0];
    }

    private protected override void Apply(float eased, int loop)
    {
        var p = _path!.PointAtDistance(Math.Clamp(eased, 0f, 1f) * _path.Length);
        _transform.Position = p + _loopOffset * loop;
    }
}
