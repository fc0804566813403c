/*
 * Decides whether two world shapes meet, using only the values in them and keeping no state. Test
 * picks a routine by the pair of kinds and swaps the arguments of mixed pairs where a routine
 * expects a fixed order. Spheres and capsules reduce to a point or segment with a radius, so their
 * tests compare a squared distance with a squared radius sum and need no square root. Tests of a
 * box against a round shape work in the box's own frame, while two boxes are compared by looking
 * for a separating axis.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Floatline.Platform.Physics;

/// <summary>Exact overlap tests between two world shapes (touching counts as overlapping).</summary>
internal static class Overlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        // Two boxes have no case of their own and fall to the default, so a new shape kind without
        // cases here would be tested as a box.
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

    [SkipLocalsInit] // its inlined matrix and quaternion temporaries are written before they are read
    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
    {
        // For a unit quaternion the conjugate is the inverse, so this undoes the box's turn and
        // leaves it axis-aligned around the origin.
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(sphere.Center - box.Center, inv);
        // A centre inside the box clamps to itself, giving distance 0 and an overlap even at
        // radius 0.
        var closest = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= Sq(sphere.Radius);
    }

    [SkipLocalsInit] // its inlined matrix and quaternion temporaries are written before they are read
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
        // The inverse golden ratio: after each cut one old probe falls where a new one is needed,
        // so each pass measures only one new point. The first probes are at about 0.382 and 0.618.
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x1), h);
        float f2 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x2), h);
        for (int i = 0; i < 40; i++)
        {
            if (MathF.Min(f1, f2) <= r2) return true;
            // By convexity the minimum cannot lie beyond the worse probe, so that end is cut off.
            // On a tie it lies between the probes, and the range kept by the else branch still
            // holds it.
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
        // The probes stay inside the segment and only close in on its ends, so the ends are
        // measured exactly here for when one of them is nearest.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(BoxDistanceSquared(p0, h), BoxDistanceSquared(p1, h))) <= r2;
    }

    private static float BoxDistanceSquared(Vector3 p, Vector3 h) =>
        Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>Separating-axis test of two turned boxes: 3 + 3 face axes and 9 edge-pair axes (written out: no index arithmetic per axis).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // Matrix rows are the box's local axes in world space, as System.Numerics transforms row
        // vectors.
        Vector3 ua0 = new(ma.M11, ma.M12, ma.M13), ua1 = new(ma.M21, ma.M22, ma.M23), ua2 = new(ma.M31, ma.M32, ma.M33);
        Vector3 ub0 = new(mb.M11, mb.M12, mb.M13), ub1 = new(mb.M21, mb.M22, mb.M23), ub2 = new(mb.M31, mb.M32, mb.M33);
        float ea0 = a.HalfExtents.X, ea1 = a.HalfExtents.Y, ea2 = a.HalfExtents.Z;
        float eb0 = b.HalfExtents.X, eb1 = b.HalfExtents.Y, eb2 = b.HalfExtents.Z;
        // The cross product of parallel edges is near zero, leaving both sides of an edge test
        // near zero, where rounding could report a false gap. The margin tips such cases towards
        // overlap.
        const float eps = 1e-6f;
        // rIJ: box a's axis I against box b's axis J; sIJ its magnitude with a margin for nearly parallel edges.
        float r00 = Vector3.Dot(ua0, ub0), r01 = Vector3.Dot(ua0, ub1), r02 = Vector3.Dot(ua0, ub2);
        float r10 = Vector3.Dot(ua1, ub0), r11 = Vector3.Dot(ua1, ub1), r12 = Vector3.Dot(ua1, ub2);
        float r20 = Vector3.Dot(ua2, ub0), r21 = Vector3.Dot(ua2, ub1), r22 = Vector3.Dot(ua2, ub2);
        float s00 = MathF.Abs(r00) + eps, s01 = MathF.Abs(r01) + eps, s02 = MathF.Abs(r02) + eps;
        float s10 = MathF.Abs(r10) + eps, s11 = MathF.Abs(r11) + eps, s12 = MathF.Abs(r12) + eps;
        float s20 = MathF.Abs(r20) + eps, s21 = MathF.Abs(r21) + eps, s22 = MathF.Abs(r22) + eps;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, ua0), t1 = Vector3.Dot(d, ua1), t2 = Vector3.Dot(d, ua2);

        // Boxes are apart if the centre distance along an axis exceeds the sum of their reaches on
        // it. Two aligned unit boxes 1.2 apart on X give 1.2 > about 1 and are separate; at 1
        // apart they touch and go on.
        if (MathF.Abs(t0) > ea0 + (eb0 * s00 + eb1 * s01 + eb2 * s02)) return false;
        if (MathF.Abs(t1) > ea1 + (eb0 * s10 + eb1 * s11 + eb2 * s12)) return false;
        if (MathF.Abs(t2) > ea2 + (eb0 * s20 + eb1 * s21 + eb2 * s22)) return false;
        // Box b's face axes: the offset, already split along a's axes, is projected through the r
        // terms.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > (ea0 * s00 + ea1 * s10 + ea2 * s20) + eb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > (ea0 * s01 + ea1 * s11 + ea2 * s21) + eb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > (ea0 * s02 + ea1 * s12 + ea2 * s22) + eb2) return false;
        // Edge axes, a's axis crossed with b's. They catch boxes that pass edge to edge with no
        // face axis between them.
        if (MathF.Abs(t2 * r10 - t1 * r20) > (ea1 * s20 + ea2 * s10) + (eb1 * s02 + eb2 * s01)) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > (ea1 * s21 + ea2 * s11) + (eb2 * s00 + eb0 * s02)) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > (ea1 * s22 + ea2 * s12) + (eb0 * s01 + eb1 * s00)) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > (ea2 * s00 + ea0 * s20) + (eb1 * s12 + eb2 * s11)) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > (ea2 * s01 + ea0 * s21) + (eb2 * s10 + eb0 * s12)) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > (ea2 * s02 + ea0 * s22) + (eb0 * s11 + eb1 * s10)) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > (ea0 * s10 + ea1 * s00) + (eb1 * s22 + eb2 * s21)) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > (ea0 * s11 + ea1 * s01) + (eb2 * s20 + eb0 * s22)) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > (ea0 * s12 + ea1 * s02) + (eb0 * s21 + eb1 * s20)) return false;
        return true;
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A capsule shrunk to a ball has equal ends, so the division is skipped and a stands for
        // the segment. Otherwise the clamp keeps the nearest point on it: from 0 to 2, a point at
        // 3 gives t = 1.5, held to 1.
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
        // Segments of almost no length count as points, which keeps a and e from dividing by zero
        // below.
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
                // Nearest point on the first line to the second, held to its segment. Parallel
                // lines have no single answer, so s starts at 0 and t is fitted to it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is held to an end, s must be found again for that end. For
                // (0,0,0)-(4,0,0) and (3,1,0)-(5,3,0), s = 0.5 gives t = -0.5; with t = 0, s
                // becomes 0.75 and the squared distance 1, where the old s would give 2.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}
