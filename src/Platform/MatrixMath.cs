using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Floatline.Platform;

/// <summary>
/// The transform hierarchy's matrix products, the same numbers as System.Numerics gives (a row times a matrix,
/// one fused multiply-add per term, in the same order), written with vector operations the precompiled build
/// keeps inline: its own matrix product calls out for every term.
/// </summary>
internal static class MatrixMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        Unsafe.SkipInit(out Matrix4x4 result);
        ref var rows = ref Rows(ref result);
        ref readonly var left = ref Rows(ref Unsafe.AsRef(in a));
        rows = Row(left, b);
        Unsafe.Add(ref rows, 1) = Row(Unsafe.Add(ref Unsafe.AsRef(in left), 1), b);
        Unsafe.Add(ref rows, 2) = Row(Unsafe.Add(ref Unsafe.AsRef(in left), 2), b);
        Unsafe.Add(ref rows, 3) = Row(Unsafe.Add(ref Unsafe.AsRef(in left), 3), b);
        return result;
    }

    /// <summary>A point (w = 1) through a matrix, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 TransformPoint(Vector3 point, in Matrix4x4 m) =>
        Row(Vector128.Create(point.X, point.Y, point.Z, 1f), m).AsVector3();

    /// <summary>A direction (no translation) through a matrix, as <see cref="Vector3.TransformNormal(Vector3, Matrix4x4)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 TransformNormal(Vector3 normal, in Matrix4x4 m)
    {
        ref readonly var rows = ref Rows(ref Unsafe.AsRef(in m));
        var r = rows * Vector128.Create(normal.X);
        r = Vector128.FusedMultiplyAdd(Unsafe.Add(ref Unsafe.AsRef(in rows), 1), Vector128.Create(normal.Y), r);
        return Vector128.FusedMultiplyAdd(Unsafe.Add(ref Unsafe.AsRef(in rows), 2), Vector128.Create(normal.Z), r).AsVector3();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(Vector128<float> v, in Matrix4x4 m)
    {
        ref readonly var rows = ref Rows(ref Unsafe.AsRef(in m));
        var r = rows * Vector128.Create(v.GetElement(0));
        r = Vector128.FusedMultiplyAdd(Unsafe.Add(ref Unsafe.AsRef(in rows), 1), Vector128.Create(v.GetElement(1)), r);
        r = Vector128.FusedMultiplyAdd(Unsafe.Add(ref Unsafe.AsRef(in rows), 2), Vector128.Create(v.GetElement(2)), r);
        return Vector128.FusedMultiplyAdd(Unsafe.Add(ref Unsafe.AsRef(in rows), 3), Vector128.Create(v.GetElement(3)), r);
    }

    // A matrix's four rows (M11..M14, M21..M24, ...) as vectors.
    private static ref Vector128<float> Rows(ref Matrix4x4 m) => ref Unsafe.As<Matrix4x4, Vector128<float>>(ref m);
}
