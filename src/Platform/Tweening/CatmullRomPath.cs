using System.Numerics;

namespace Floatline.Platform.Tweening;

/// <summary>
/// A Catmull-Rom curve through a list of points, walked by distance: each segment is sampled
/// <c>resolution</c> times to measure its length, and a distance maps back to the curve itself, so the
/// walk passes exactly through every point and moves at an even speed.
/// </summary>
internal sealed class CatmullRomPath
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _pointCount;
    private float[] _lengths; // distance along the path at each sample
    private int _lengthCount;
    private int _resolution;

    public CatmullRomPath(Vector3[] points, int resolution)
    {
        _lengths = Array.Empty<float>();
        Measure(points, points.Length, resolution);
    }

    /// <summary>A path not measured yet, with room for the table of lengths of <paramref name="points"/> points at <paramref name="resolution"/>.</summary>
    public CatmullRomPath(int points, int resolution) => _lengths = new float[Math.Max(1, (points - 1) * resolution + 1)];

    /// <summary>
    /// Becomes the curve through the first <paramref name="count"/> of <paramref name="points"/> (kept, not copied),
    /// keeping its table of lengths when it has room.
    /// </summary>
    public void Measure(Vector3[] points, int count, int resolution)
    {
        if (count < 2 || count > points.Length) throw new ArgumentException("A path needs at least two points.", nameof(points));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "Resolution must be at least 1.");
        _points = points;
        _pointCount = count;
        _resolution = resolution;
        int samples = (count - 1) * resolution;
        if (_lengths.Length < samples + 1) _lengths = new float[samples + 1];
        _lengthCount = samples + 1;
        _lengths[0] = 0f;
        var previous = points[0];
        for (int i = 1; i <= samples; i++)
        {
            var p = PointAt((float)i / resolution);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    public float Length => _lengths[_lengthCount - 1];

    /// <summary>The point <paramref name="distance"/> along the path (clamped to its ends).</summary>
    public Vector3 PointAtDistance(float distance)
    {
        if (distance <= 0f || Length <= 0f) return _points[0];
        if (distance >= Length) return _points[_pointCount - 1];
        int lo = 0, hi = _lengthCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float frac = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return PointAt((lo + frac) / _resolution);
    }

    /// <summary>The curve at parameter <paramref name="s"/>: segment floor(s), from point k (s = k) to point k + 1.</summary>
    private Vector3 PointAt(float s)
    {
        int last = _pointCount - 1;
        int k = Math.Clamp((int)s, 0, last - 1);
        float u = Math.Clamp(s - k, 0f, 1f);
        var p1 = _points[k];
        var p2 = _points[k + 1];
        // The ends get mirrored neighbours so the curve leaves and arrives along its end segments.
        var p0 = k > 0 ? _points[k - 1] : 2f * p1 - p2;
        var p3 = k + 2 <= last ? _points[k + 2] : 2f * p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
