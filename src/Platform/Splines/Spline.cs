using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floatline.Platform.Splines;

/// <summary>
/// A smooth path (Catmull-Rom) through control points held in its object's local space and reported in
/// world space through the object's transform, so a spline moves with its object. Percent 0 is the
/// first control point and 1 the last; control point k of N sits at k / (N − 1), so equal percent steps
/// cross one control-point interval each whatever the spacing in space. Its sample count is its
/// control-point count. Evaluation does not allocate; the arc-length table behind <see cref="Length"/>,
/// <see cref="Travel"/> and <see cref="Project"/> is built on first use after the points change.
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Arc-length table resolution: sub-steps per control-point interval.</summary>
    private const int StepsPerInterval = 8;

    private SplinePoint[] _points = Array.Empty<SplinePoint>();
    private int _count;

    [NotCopied] private Vector3[]? _arcPositions;
    [NotCopied] private float[]? _arcLengths;
    [NotCopied] private bool _arcValid;

    /// <summary>Increments whenever the control points change; followers and positioners re-place on it.</summary>
    public int Version { get; private set; }

    public int PointCount => _count;

    /// <summary>One sample per control point: a track sample is one interval between two points.</summary>
    public int SampleCount => _count;

    /// <summary>Replaces the control points (copied); world points are converted to this object's space.</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> points, SplineSpace space = SplineSpace.Local)
    {
        if (_points.Length < points.Length) _points = new SplinePoint[points.Length];
        if (space == SplineSpace.Local) points.CopyTo(_points);
        else
        {
            var inv = Transform.WorldToLocal;
            for (int i = 0; i < points.Length; i++)
            {
                var p = points[i];
                _points[i] = new SplinePoint(MatrixMath.TransformPoint(p.Position, inv), SafeNormalize(MatrixMath.TransformNormal(p.Normal, inv), Vector3.UnitY), p.Size);
            }
        }
        _count = points.Length;
        _arcValid = false;
        Version++;
    }

    public void SetPoints(List<SplinePoint> points, SplineSpace space = SplineSpace.Local) =>
        SetPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), space);

    public SplinePoint GetLocalPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>Control point <paramref name="index"/> in world space.</summary>
    public SplinePoint GetPoint(int index)
    {
        var p = GetLocalPoint(index);
        var m = Transform.LocalToWorld;
        return new SplinePoint(Vector3.Transform(p.Position, m), SafeNormalize(Vector3.TransformNormal(p.Normal, m), Vector3.UnitY), p.Size * UniformScale());
    }

    /// <summary>Appends every control point, in world space, to <paramref name="into"/>.</summary>
    public void AppendWorldPoints(List<SplinePoint> into)
    {
        for (int i = 0; i < _count; i++) into.Add(GetPoint(i));
    }

    /// <summary>The percent of control point <paramref name="index"/>: index / (N − 1).</summary>
    public double GetPointPercent(int index) => _count <= 1 ? 0 : (double)index / (_count - 1);

    /// <summary>Position, direction and up at <paramref name="percent"/> (clamped to 0..1), in world space.</summary>
    public SplineSample Evaluate(double percent)
    {
        percent = Math.Clamp(percent, 0.0, 1.0);
        EvaluateLocal(percent, out var pos, out var fwd, out var up, out var size);
        var m = Transform.LocalToWorld;
        var wf = SafeNormalize(MatrixMath.TransformNormal(fwd, m), Vector3.UnitZ);
        var wu = Orthonormal(MatrixMath.TransformNormal(up, m), wf);
        return new SplineSample(MatrixMath.TransformPoint(pos, m), wf, wu, size * UniformScale(), percent);
    }

    public Vector3 EvaluatePosition(double percent)
    {
        EvaluateLocal(Math.Clamp(percent, 0.0, 1.0), out var pos, out _, out _, out _);
        return MatrixMath.TransformPoint(pos, Transform.LocalToWorld);
    }

    /// <summary>Length of the whole spline in world distance units.</summary>
    public float Length => CalculateLength(0, 1);

    /// <summary>Distance along the spline between two percents, in world units (negative when to &lt; from).</summary>
    public float CalculateLength(double from, double to) => (LocalDistanceAt(to) - LocalDistanceAt(from)) * UniformScale();

    /// <summary>The percent reached by moving <paramref name="distance"/> world units along the spline from <paramref name="from"/>, clamped to 0..1.</summary>
    public double Travel(double from, float distance)
    {
        if (_count < 2) return Math.Clamp(from, 0.0, 1.0);
        float scale = UniformScale();
        float local = LocalDistanceAt(from) + (scale > 0 ? distance / scale : 0);
        return PercentAtLocalDistance(local);
    }

    /// <summary>The percent of the point of the spline nearest to <paramref name="worldPoint"/>.</summary>
    public double Project(Vector3 worldPoint)
    {
        if (_count < 2) return 0;
        EnsureArcTable();
        var q = MatrixMath.TransformPoint(worldPoint, Transform.WorldToLocal);
        var pos = _arcPositions!;
        int last = pos.Length - 1;
        double best = 0;
        float bestD = float.MaxValue;
        for (int j = 0; j < last; j++)
        {
            var a = pos[j];
            var ab = pos[j + 1] - a;
            float len2 = ab.LengthSquared();
            float s = len2 > 0 ? Math.Clamp(Vector3.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(a + ab * s, q);
            if (d < bestD) { bestD = d; best = j + s; }
        }
        // Refine on the curve itself around the best chord (the chords only approximate it): step
        // along the tangent until the offset to the point is perpendicular to travel. A dot product
        // keeps the precision that comparing squared distances would lose to rounding.
        double lo = Math.Max(0, best - 1) / last, hi = Math.Min(last, best + 1) / last;
        double u = best / last;
        var lengths = _arcLengths!;
        for (int it = 0; it < 6; it++)
        {
            EvaluateLocal(u, out var p, out var f, out _, out _);
            int j = Math.Min((int)(u * last), last - 1);
            double speed = (lengths[j + 1] - lengths[j]) * (double)last;
            if (speed <= 1e-9) break;
            double step = Vector3.Dot(q - p, f) / speed;
            u = Math.Clamp(u + step, lo, hi);
            if (Math.Abs(step) < 1e-12) break;
        }
        return Math.Clamp(u, 0.0, 1.0);
    }

    private float LocalDistanceAt(double percent)
    {
        if (_count < 2) return 0;
        EnsureArcTable();
        var lengths = _arcLengths!;
        int last = lengths.Length - 1;
        double u = Math.Clamp(percent, 0.0, 1.0) * last;
        int j = Math.Min((int)u, last - 1);
        float f = (float)(u - j);
        return lengths[j] + (lengths[j + 1] - lengths[j]) * f;
    }

    private double PercentAtLocalDistance(float distance)
    {
        var lengths = _arcLengths!;
        int last = lengths.Length - 1;
        if (!(distance > 0)) return 0;
        if (distance >= lengths[last]) return 1;
        // The first length not below the distance (a search of our own: the framework's is compiled at run time for floats).
        int lo = 0, hi = last;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] < distance) lo = mid + 1;
            else hi = mid;
        }
        if (lengths[lo] == distance)
        {
            // Zero-length stretches repeat a value: take the far end so travel never stalls on them.
            while (lo < last && lengths[lo + 1] == distance) lo++;
            return (double)lo / last;
        }
        int j = lo - 1;
        float span = lengths[j + 1] - lengths[j];
        double f = span > 0 ? (distance - lengths[j]) / span : 0;
        return (j + f) / last;
    }

    /// <summary>Measures the spline's lengths now (for a spline whose points are set and stay) instead of on the first travel along it.</summary>
    public void PrepareTravel()
    {
        if (_count >= 2) EnsureArcTable();
    }

    private void EnsureArcTable()
    {
        if (_arcValid) return;
        int n = (_count - 1) * StepsPerInterval + 1;
        if (_arcPositions is null || _arcPositions.Length != n)
        {
            _arcPositions = new Vector3[n];
            _arcLengths = new float[n];
        }
        double total = 0;
        for (int j = 0; j < n; j++)
        {
            EvaluateLocal((double)j / (n - 1), out var p, out _, out _, out _);
            if (j > 0) total += Vector3.Distance(_arcPositions[j - 1], p);
            _arcPositions[j] = p;
            _arcLengths![j] = (float)total;
        }
        _arcValid = true;
    }

    private void EvaluateLocal(double percent, out Vector3 position, out Vector3 forward, out Vector3 up, out float size)
    {
        if (_count == 0)
        {
            position = Vector3.Zero; forward = Vector3.UnitZ; up = Vector3.UnitY; size = 1; return;
        }
        if (_count == 1)
        {
            var only = _points[0];
            position = only.Position; forward = Vector3.UnitZ; up = only.Normal; size = only.Size; return;
        }
        double u = percent * (_count - 1);
        int i = Math.Min((int)u, _count - 2);
        float t = (float)(u - i);
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var a = i > 0 ? _points[i - 1].Position : 2 * p1.Position - p2.Position;
        var d = i + 2 < _count ? _points[i + 2].Position : 2 * p2.Position - p1.Position;
        position = CatmullRom(a, p1.Position, p2.Position, d, t);
        forward = CatmullRomTangent(a, p1.Position, p2.Position, d, t);
        if (forward.LengthSquared() < 1e-12f) forward = p2.Position - p1.Position;
        forward = SafeNormalize(forward, Vector3.UnitZ);

        var na = i > 0 ? _points[i - 1].Normal : p1.Normal;
        var nd = i + 2 < _count ? _points[i + 2].Normal : p2.Normal;
        var n = CatmullRom(na, p1.Normal, p2.Normal, nd, t);
        if (n.LengthSquared() < 1e-8f) n = Vector3.Lerp(p1.Normal, p2.Normal, t);
        up = Orthonormal(n, forward);
        size = p1.Size + (p2.Size - p1.Size) * t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }

    /// <summary>The part of <paramref name="up"/> perpendicular to the unit <paramref name="forward"/>, normalised.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Orthonormal(Vector3 up, Vector3 forward)
    {
        var u = up - Vector3.Dot(up, forward) * forward;
        if (u.LengthSquared() < 1e-10f)
        {
            var side = Vector3.Cross(MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, forward);
            u = Vector3.Cross(forward, side);
        }
        return Vector3.Normalize(u);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float UniformScale()
    {
        var s = Transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }
}
