using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>Moves a transform's world position along a Catmull-Rom path from where it starts through the given points; its orientation is left alone.</summary>
internal sealed class PathTween : Tween
{
    private Transform _transform = null!;
    private Vector3[] _waypoints = Array.Empty<Vector3>();
    private int _waypointCount; // in use: a kept array may be longer
    private int _resolution;
    private CatmullRomPath? _path;
    private Vector3[]? _points; // the start and the waypoints, kept for the next use of this tween
    private Vector3 _loopOffset;

    // Room a path tween made ahead keeps: paths of up to this many waypoints at the usual resolution.
    private const int KeptWaypoints = 8;

    public PathTween(TweenEngine engine, Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution)
        : base(engine, duration, transform) => Set(transform, waypoints, resolution);

    /// <summary>One made ahead, for the engine's stock, with room for a path of a few waypoints.</summary>
    internal PathTween(TweenEngine engine) : base(engine)
    {
        _waypoints = new Vector3[KeptWaypoints];
        _points = new Vector3[KeptWaypoints + 1];
        _path = new CatmullRomPath(KeptWaypoints + 1, TweenEngine.DefaultPathResolution);
    }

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
        if (_waypoints.Length < waypoints.Count) _waypoints = new Vector3[waypoints.Count];
        _waypointCount = waypoints.Count;
        for (int i = 0; i < _waypointCount; i++) _waypoints[i] = waypoints[i];
        _resolution = resolution;
    }

    private protected override void Begin()
    {
        var start = _transform.Position;
        bool startsOnFirst = Vector3.DistanceSquared(start, _waypoints[0]) < 1e-8f;
        Vector3[] points;
        int count;
        if (startsOnFirst && _waypointCount >= 2)
        {
            points = _waypoints;
            count = _waypointCount;
        }
        else if (startsOnFirst)
        {
            count = 2;
            points = Points(count);
            points[0] = start;
            points[1] = start;
        }
        else
        {
            count = _waypointCount + 1;
            points = Points(count);
            points[0] = start;
            Array.Copy(_waypoints, 0, points, 1, _waypointCount);
        }
        if (_path is null) _path = new CatmullRomPath(count, _resolution);
        _path.Measure(points, count, _resolution);
        _loopOffset = points[count - 1] - points[0];
    }

    private Vector3[] Points(int count)
    {
        if (_points is null || _points.Length < count) _points = new Vector3[count];
        return _points;
    }

    private protected override void Apply(float eased, int loop)
    {
        var p = _path!.PointAtDistance(Math.Clamp(eased, 0f, 1f) * _path.Length);
        _transform.Position = p + _loopOffset * loop;
    }
}
