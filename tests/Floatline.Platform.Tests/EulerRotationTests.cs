/*
 * Checks the platform's own yaw, pitch and roll conversion against System.Numerics on 200,000
 * random angle triples, demanding equal bits and not just close values. The generator has a fixed
 * seed, so a failing triple comes up again on the next run.
 */
using System.Numerics;

namespace Floatline.Platform.Tests;

public class EulerRotationTests
{
    [Fact]
    public void RotationsAreBitForBitThoseOfSystemNumerics()
    {
        var random = new Random(5);
        // Angles in every band the sine and cosine treat apart: tiny, small, below and above a quarter turn,
        // many turns, beyond the reduction's reach; signed zeros and non-numbers too.
        float[] scales = { 1e-5f, 3e-4f, 0.01f, 0.5f, 1.5f, 3f, 40f, 2000f, 3e6f, 2e7f };
        float[] specials = { 0f, -0f, float.Epsilon, 1e-4f, 2.4e-4f, 0.0156f, 1.5707964f, MathF.PI, -MathF.PI, 1e7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        float Pick()
        {
            if (random.Next(10) == 0) return specials[random.Next(specials.Length)];
            // NextDouble lies in [0, 1), so this spreads over [-1, 1) and then stretches to the
            // chosen band: 0.75 becomes 0.5, and with scale 40 gives 20.
            return (float)(random.NextDouble() * 2 - 1) * scales[random.Next(scales.Length)];
        }
        for (int i = 0; i < 200_000; i++)
        {
            float yaw = Pick(), pitch = Pick(), roll = Pick();
            var expected = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
            var actual = EulerRotation.FromYawPitchRoll(yaw, pitch, roll);
            Assert.True(Same(expected, actual), $"yaw {yaw:R}, pitch {pitch:R}, roll {roll:R}: {expected} vs {actual}");
        }
    }

    /// <summary>
    /// Compares raw bits because float equality would call 0 and -0 the same and NaN different from
    /// itself.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
