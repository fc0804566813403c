/*
 * Checks the platform's matrix products and its point and direction transforms against
 * System.Numerics, bit for bit, over 20,000 random cases. Each case builds a local pose from
 * scale, rotation and translation, joins it to a parent pose, and sends a point through that
 * parent. On a processor without the needed instructions the test returns early and passes without
 * comparing anything.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Floatline.Platform.Tests;

public class MatrixMathTests
{
    [Fact]
    public void ProductsAreBitForBitThoseOfSystemNumerics()
    {
        // System.Numerics multiplies and adds in one rounding where the processor can (every machine the game
        // is built for); without that instruction its numbers are rounded twice and this equality is not promised.
        if (!System.Runtime.Intrinsics.X86.Fma.IsSupported && !System.Runtime.Intrinsics.Arm.AdvSimd.IsSupported) return;
        var random = new Random(7);
        // Half of the draws are exactly 0, -0, 1 or -1, where signs of zero and exact products
        // matter; the rest lie between -100 and 100.
        float F() => random.Next(8) switch { 0 => 0f, 1 => -0f, 2 => 1f, 3 => -1f, _ => (float)(random.NextDouble() * 200 - 100) };
        // The 0.001 added to W keeps four zero draws from making a quaternion of zero length,
        // which would normalise to NaN.
        Quaternion Q() => Quaternion.Normalize(new Quaternion(F(), F(), F(), F() + 0.001f));
        Matrix4x4 Pose() => Matrix4x4.CreateScale(F(), F(), F()) * Matrix4x4.CreateFromQuaternion(Q()) * Matrix4x4.CreateTranslation(F(), F(), F());
        for (int i = 0; i < 20000; i++)
        {
            var scale = Matrix4x4.CreateScale(F(), F(), F());
            var rotation = Matrix4x4.CreateFromQuaternion(Q());
            var translation = Matrix4x4.CreateTranslation(F(), F(), F());
            var parent = Pose();
            var point = new Vector3(F(), F(), F());

            // Multiplied in the same order and grouping as the expression it is compared with;
            // grouping the factors otherwise could round differently.
            var local = MatrixMath.Multiply(MatrixMath.Multiply(scale, rotation), translation);
            Assert.True(Bits(scale * rotation * translation).SequenceEqual(Bits(local)), $"local pose, case {i}");
            Assert.True(Bits(local * parent).SequenceEqual(Bits(MatrixMath.Multiply(local, parent))), $"world pose, case {i}");
            var expected = Vector3.Transform(point, parent);
            var actual = MatrixMath.TransformPoint(point, parent);
            Assert.True(Bits(expected).SequenceEqual(Bits(actual)), $"point, case {i}");
            Assert.True(Bits(Vector3.TransformNormal(point, parent)).SequenceEqual(Bits(MatrixMath.TransformNormal(point, parent))), $"direction, case {i}");
        }
    }

    /// <summary>
    /// Compares bytes because float equality can't tell 0 from -0.
    /// </summary>
    private static byte[] Bits(Matrix4x4 m) => MemoryMarshal.AsBytes(new[] { m }.AsSpan()).ToArray();

    private static byte[] Bits(Vector3 v) => MemoryMarshal.AsBytes(new[] { v }.AsSpan()).ToArray();
}
