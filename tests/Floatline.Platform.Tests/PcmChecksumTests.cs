/*
 * Holds PcmChecksum to two known XXH64 values, then checks that adding data in pieces or reading
 * it from a stream agrees with the one-call result, and that damaged data gives a different one.
 */
using System.Text;
using Floatline.Platform.Audio;

namespace Floatline.Platform.Tests;

public class PcmChecksumTests
{
    [Theory]
    [InlineData("", 0xEF46DB3751D8E999UL)]
    [InlineData("abc", 0x44BC2CF5AD770999UL)]
    public void MatchesTheXxh64OfKnownInputs(string text, ulong expected) =>
        Assert.Equal(expected, PcmChecksum.Of(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void PiecesOfAnySizeGiveTheChecksumOfTheWhole()
    {
        var bytes = new byte[1000];
        new Random(7).NextBytes(bytes);
        ulong whole = PcmChecksum.Of(bytes);
        // XXH64 works on 32-byte stripes, so 31, 32 and 33 end a piece just before, on and just
        // after a stripe; 999 leaves a last piece of one byte.
        foreach (int piece in new[] { 1, 2, 3, 7, 31, 32, 33, 64, 999 })
        {
            var sum = new PcmChecksum();
            for (int at = 0; at < bytes.Length; at += piece) sum.Add(bytes.AsSpan(at, Math.Min(piece, bytes.Length - at)));
            Assert.Equal(whole, sum.Value);
        }
        using var stream = new MemoryStream(bytes);
        Assert.True(PcmChecksum.RestMatches(stream, whole));
    }

    [Fact]
    public void AFlippedBitAZeroedStretchOrAShorterFileChangesIt()
    {
        var bytes = new byte[4096];
        new Random(11).NextBytes(bytes);
        ulong whole = PcmChecksum.Of(bytes);
        // As 97 is 12 × 8 + 1, successive flips go through all eight bit positions while moving
        // along the array.
        for (int bit = 0; bit < bytes.Length * 8; bit += 97)
        {
            var flipped = (byte[])bytes.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            Assert.NotEqual(whole, PcmChecksum.Of(flipped));
        }
        var zeroed = (byte[])bytes.Clone();
        Array.Clear(zeroed, 1000, 300);
        Assert.NotEqual(whole, PcmChecksum.Of(zeroed));
        Assert.NotEqual(whole, PcmChecksum.Of(bytes.AsSpan(0, bytes.Length - 2)));
    }
}
