using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>Moves a transform's world position along a Catmull-Rom path from where it starts through the given points; its orientation is left alone.</summary>
internal sealed class PathTween : Tween
{
    private Transform _transform = null!;
    private Vector3[] _waypoints = null!;
    private int _resolution;
    private CatmullRomPath? _path;
    private Vector3[]? _points; // the start and the waypoints, kept for the next use of this tween
    private Vector3 _loopOffset;

    public PathTween(TweenEngine engine, Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution)
        : base(engine, duration, transform) => Set(transform, waypoints, resolution);

    /// <summary>One made ahead, for the engine's stock.</summary>
    internal PathTween(TweenEngine engine) : base(engine) { }

    /// <summary>Makes this tween, which is over, into a new one, keeping its arrays where the sizes allow.</summary>
    internal PathTween Reuse(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution)
    {
        Reset(duration, transform);
        Set(transform, waypoints, resolution);
        return this;
    }

    /// <summary>Copies <paramref name="waypoints"/>, so later changes to the caller's list do not move the path.</summary>
    private void Set(Transform transform, IReadOnlyList<Vector3> waypoints, int resolution)
    {
        if (waypoints.Count == 0) throw new ArgumentException("A path tween needs at least one point.", nameof(waypoints));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "Resolution must be at least 1.");
        _transform = transform;
        if (_waypoints is null || _waypoints.Length != waypoints.Count) _waypoints = new Vector3[waypoints.Count];
        for (int i = 0; i < _waypoints.Length; i++) _waypoints[i] = waypoints[i];
        _resolution = resolution;
    }

    private protected override void Begin()
    {
        var start = _transform.Position;
        bool startsOnFirst = Vector3.DistanceSquared(start, _waypoints[0]) < 1e-8f;
        Vector3[] points;
        if (startsOnFirst && _waypoints.Length >= 2)
        {
            points = _waypoints;
        }
        else if (startsOnFirst)
        {
            points = Points(2);
            points[0] = start;
            points[1] = start;
        }
        else
        {
            points = Points(_waypoints.Length + 1);
            points[0] = start;
            Array.Copy(_waypoints, 0, points, 1, _waypoints.Length);
        }
        if (_path is null) _path = new CatmullRomPath(points, _resolution);
        else _path.Measure(points, _resolution);
        _loopOffset = points[^1] - points[0];
    }

    private Vector3[] Points(int count)
    {
        if (_points is null || _points.Length != count) _points = new Vector3[count];
        return _points;
    }

    private protected override void Apply(float eased, int loop)
    {
        var p = _path!.PointAtDistance(Math.Clamp(eased, 0f, 1f) * _path.Length);
        _transform.Position = p + _loopOffset * loop;
    }
}
