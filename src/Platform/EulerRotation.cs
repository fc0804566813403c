using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Floatline.Platform;

/// <summary>
/// A rotation from yaw, pitch and roll: the same numbers as <see cref="Quaternion.CreateFromYawPitchRoll"/>,
/// bit for bit, by the same steps (the sines and cosines of the three half angles worked out together in
/// double precision, the branch chosen by the largest of them). The precompiled build cannot inline the
/// framework's estimated multiply-adds, so there each of its polynomial terms is a call; these are inline.
/// </summary>
internal static class EulerRotation
{
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        SinCos(roll * 0.5f, pitch * 0.5f, yaw * 0.5f, out float sr, out float cr, out float sp, out float cp, out float sy, out float cy);
        Quaternion q;
        q.X = cy * sp * cr + sy * cp * sr;
        q.Y = sy * cp * cr - cy * sp * sr;
        q.Z = cy * cp * sr - sy * sp * cr;
        q.W = cy * cp * cr + sy * sp * sr;
        return q;
    }

    // Thresholds on the magnitude's bits, as the framework's four-lane sine and cosine uses them (the fourth
    // lane is zero): below pi/4 no reduction, above 2^-7 the polynomials, at or below 2^-13 the identity.
    private const int QuarterPi = 1061752796;
    private const int Small = 1006632959;
    private const int Tiny = 956301311;
    private const int Huge = 1251513984;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SinCos(float a, float b, float c, out float sa, out float ca, out float sb, out float cb, out float sc, out float cc)
    {
        int ba = Magnitude(a), bb = Magnitude(b), bc = Magnitude(c);
        int largest = Math.Max(ba, Math.Max(bb, bc));
        if (largest >= Huge)
        {
            (sa, ca) = float.SinCos(a);
            (sb, cb) = float.SinCos(b);
            (sc, cc) = float.SinCos(c);
            return;
        }
        SinCosOne(a, ba, largest, out sa, out ca);
        SinCosOne(b, bb, largest, out sb, out cb);
        SinCosOne(c, bc, largest, out sc, out cc);
    }

    /// <summary>
    /// One angle by the branch the largest of the three chooses. A tiny angle is its own sine with a cosine
    /// of one whichever the branch, so for it (a rotation about one axis has two) no branch is worked out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SinCosOne(float x, int bits, int largest, out float sin, out float cos)
    {
        if (bits <= Tiny)
        {
            sin = x;
            cos = 1f;
        }
        else if (largest >= QuarterPi) Reduced(x, out sin, out cos);
        else if (largest > Small) Polynomial(x, out sin, out cos);
        else Taylor(x, out sin, out cos);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Magnitude(float x) => BitConverter.SingleToInt32Bits(x) & int.MaxValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Taylor(float x, out float sin, out float cos)
    {
        float x2 = x * x;
        float x3 = x2 * x;
        sin = Mad(-1f / 6f, x3, x);
        cos = Mad(-0.5f, x2, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Polynomial(float x, out float sin, out float cos)
    {
        double d = x;
        sin = (float)SinPoly(d);
        cos = (float)CosSmall(d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Reduced(float x, out float sin, out float cos)
    {
        double d = x;
        double ax = Math.Abs(d);
        // Quarter turns: the region is the low bits of the rounded quotient, r what is left of the angle.
        double shifted = Mad(2.0 / Math.PI, ax, 6755399441055744.0);
        long region = BitConverter.DoubleToInt64Bits(shifted);
        double n = shifted - 6755399441055744.0;
        double hi = Mad(-1.5707963267341256, n, ax);
        double lo = n * 6.077100506303966E-11;
        double r = hi - lo;
        lo = Mad(2.0222662487959506E-21, n, -(hi - r - lo));
        r -= lo;

        double s = SinPoly(r), c = CosLarge(r);
        bool even = (region & 1) == 0;
        double sinValue = even ? s : c, cosValue = even ? c : s;
        ulong sign = (ulong)BitConverter.DoubleToInt64Bits(d) >> 63;
        ulong half = (ulong)region >> 1;
        if ((((sign & half) | (~sign & ~half)) & 1) == 0) sinValue = -sinValue;
        if (((region + 1) & 2) != 0) cosValue = -cosValue;
        sin = (float)sinValue;
        cos = (float)cosValue;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double SinPoly(double r)
    {
        double r2 = r * r;
        double r3 = r2 * r;
        double r4 = r2 * r2;
        return Mad(Mad(Mad(2.7557316103728802E-06, r2, -0.00019841269836761127), r4, Mad(0.00833333333333095, r2, -1.0 / 6.0)), r3, r);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double CosPoly(double r)
    {
        double r2 = r * r;
        double r4 = r2 * r2;
        return Mad(Mad(-2.755731727234489E-07, r2, 2.4801587298767044E-05), r4, Mad(-0.0013888888888887398, r2, 1.0 / 24.0));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double CosLarge(double r)
    {
        double r2 = r * r;
        double r4 = r2 * r2;
        return Mad(CosPoly(r), r4, Mad(-0.5, r2, 1.0));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double CosSmall(double x)
    {
        double x2 = x * x;
        double x4 = x2 * x2;
        double half = x2 * 0.5;
        double w = 1.0 - half;
        return Mad(CosPoly(x), x4, w + (1.0 - w - half));
    }

    // The framework's estimate fuses where the processor can and rounds twice where it cannot.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Mad(double a, double b, double c) => Fma.IsSupported || AdvSimd.IsSupported ? Math.FusedMultiplyAdd(a, b, c) : a * b + c;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Mad(float a, float b, float c) => Fma.IsSupported || AdvSimd.IsSupported ? MathF.FusedMultiplyAdd(a, b, c) : a * b + c;
}
