using System.Numerics;

namespace Floatline.Platform.Cameras;

/// <summary>
/// A smooth curve (Catmull-Rom) through waypoints held in its object's local space, so it moves with the
/// object. Positions along it are in path units: waypoint k sits at k, so an open path runs from 0 to
/// count − 1 and a looped one from 0 to count (back at the start).
/// </summary>
public sealed class CameraPath : Component
{
    public List<CameraWaypoint> Waypoints { get; set; } = new();

    public bool Looped { get; set; }

    public float MaxPosition => Waypoints.Count == 0 ? 0 : Looped ? Waypoints.Count : Waypoints.Count - 1;

    /// <summary>Clamps (or, on a loop, wraps) a path position into range.</summary>
    public float Normalize(float position)
    {
        if (!float.IsFinite(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "Must be finite.");
        float max = MaxPosition;
        if (max <= 0) return 0;
        if (!Looped) return Math.Clamp(position, 0, max);
        float p = position % max;
        return p < 0 ? p + max : p;
    }

    public Vector3 EvaluatePosition(float position)
    {
        CheckPoints();
        return Transform.TransformPoint(LocalPosition(Normalize(position)));
    }

    /// <summary>The direction of travel at a position, in world space (unit length).</summary>
    public Vector3 EvaluateTangent(float position)
    {
        CheckPoints();
        var t = LocalTangent(Normalize(position));
        var world = Transform.TransformDirection(t);
        return world.LengthSquared() > 1e-12f ? Vector3.Normalize(world) : Transform.Forward;
    }

    /// <summary>The path's up at a position: the object's up, square to the tangent, turned by the waypoints' roll.</summary>
    public Vector3 EvaluateUp(float position)
    {
        CheckPoints();
        float p = Normalize(position);
        var tangent = EvaluateTangent(p);
        var up = Transform.Up;
        var side = Vector3.Cross(up, tangent);
        if (side.LengthSquared() < 1e-10f) side = Transform.Right;
        up = Vector3.Normalize(Vector3.Cross(tangent, Vector3.Normalize(side)));
        float roll = Roll(p);
        return roll == 0 ? up : Vector3.Normalize(Vector3.Transform(up, Quaternion.CreateFromAxisAngle(tangent, roll * MathUtil.Deg2Rad)));
    }

    /// <summary>The path position nearest to a world point.</summary>
    public float FindNearest(Vector3 worldPoint)
    {
        CheckPoints();
        int segments = (int)MathF.Ceiling(MaxPosition);
        if (segments == 0) return 0;
        var local = Transform.InverseTransformPoint(worldPoint);
        const int samples = 16;
        float best = 0, bestD = float.MaxValue;
        for (int i = 0; i <= segments * samples; i++)
        {
            float p = (float)i / samples;
            float d = Vector3.DistanceSquared(LocalPosition(p), local);
            if (d < bestD) { bestD = d; best = p; }
        }
        // Refine around the best sample.
        float lo = best - 1f / samples, hi = best + 1f / samples;
        if (!Looped) { lo = MathF.Max(lo, 0); hi = MathF.Min(hi, MaxPosition); }
        for (int i = 0; i < 40; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (Vector3.DistanceSquared(LocalPosition(Normalize(m1)), local) < Vector3.DistanceSquared(LocalPosition(Normalize(m2)), local)) hi = m2;
            else lo = m1;
        }
        return Normalize((lo + hi) * 0.5f);
    }

    private void CheckPoints()
    {
        if (Waypoints.Count == 0) throw new InvalidOperationException($"Camera path '{Name}' has no waypoints.");
    }

    private Vector3 Point(int k)
    {
        int n = Waypoints.Count;
        if (Looped) return Waypoints[((k % n) + n) % n].Position;
        if (k < 0) return n > 1 ? 2 * Waypoints[0].Position - Waypoints[1].Position : Waypoints[0].Position;
        if (k >= n) return n > 1 ? 2 * Waypoints[n - 1].Position - Waypoints[n - 2].Position : Waypoints[n - 1].Position;
        return Waypoints[k].Position;
    }

    private (int k, float t) Segment(float p)
    {
        int k = (int)MathF.Floor(p);
        int last = (int)MathF.Ceiling(MaxPosition) - 1;
        if (k > last) k = Math.Max(last, 0);
        return (k, p - k);
    }

    private Vector3 LocalPosition(float p)
    {
        if (Waypoints.Count == 1) return Waypoints[0].Position;
        var (k, t) = Segment(p);
        var p0 = Point(k - 1); var p1 = Point(k); var p2 = Point(k + 1); var p3 = Point(k + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 LocalTangent(float p)
    {
        if (Waypoints.Count == 1) return Vector3.UnitZ;
        var (k, t) = Segment(p);
        var p0 = Point(k - 1); var p1 = Point(k); var p2 = Point(k + 1); var p3 = Point(k + 2);
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }

    private float Roll(float p)
    {
        int n = Waypoints.Count;
        if (n == 1) return Waypoints[0].Roll;
        var (k, t) = Segment(p);
        float a = Waypoints[((k % n) + n) % n].Roll, b = Waypoints[((k + 1) % n + n) % n].Roll;
        return MathUtil.Lerp(a, b, t);
    }
}
