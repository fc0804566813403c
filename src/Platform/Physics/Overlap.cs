using System.Numerics;

namespace Floatline.Platform.Physics;

/// <summary>Exact overlap tests between two world shapes (touching counts as overlapping).</summary>
internal static class Overlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return Vector3.DistanceSquared(a.Center, b.Center) <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Sphere, ShapeKind.Box): return SphereBox(a, b);
            case (ShapeKind.Box, ShapeKind.Sphere): return SphereBox(b, a);
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                return PointSegmentDistanceSquared(a.Center, b.P0, b.P1) <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                return PointSegmentDistanceSquared(b.Center, a.P0, a.P1) <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Box): return CapsuleBox(a, b);
            case (ShapeKind.Box, ShapeKind.Capsule): return CapsuleBox(b, a);
            default: return BoxBox(a, b);
        }
    }

    private static float Sq(float v) => v * v;

    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(sphere.Center - box.Center, inv);
        var closest = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= Sq(sphere.Radius);
    }

    private static bool CapsuleBox(in WorldShape capsule, in WorldShape box)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var p0 = Vector3.Transform(capsule.P0 - box.Center, inv);
        var p1 = Vector3.Transform(capsule.P1 - box.Center, inv);
        var h = box.HalfExtents;
        float r2 = Sq(capsule.Radius);
        // The distance from a point moving along the segment to the box is convex in the segment
        // parameter, so a golden-section search finds its minimum.
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x1), h);
        float f2 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x2), h);
        for (int i = 0; i < 40; i++)
        {
            if (MathF.Min(f1, f2) <= r2) return true;
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x1), h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x2), h);
            }
        }
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(BoxDistanceSquared(p0, h), BoxDistanceSquared(p1, h))) <= r2;
    }

    private static float BoxDistanceSquared(Vector3 p, Vector3 h) =>
        Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>Separating-axis test of two turned boxes: 3 + 3 face axes and 9 edge-pair axes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> ua = stackalloc Vector3[3] { new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33) };
        Span<Vector3> ub = stackalloc Vector3[3] { new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33) };
        Span<float> ea = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2]) };

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float tt = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (tt > ra + rb) return false;
            }
        }
        return true;
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}
