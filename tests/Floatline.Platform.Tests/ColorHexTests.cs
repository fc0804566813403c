/*
 * Pins down how hex text becomes a colour: digits of either case, an optional hash, opaque alpha
 * when none is given, and FormatException for anything else tried here.
 */
namespace Floatline.Platform.Tests;

public class ColorHexTests
{
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("00FF0080", 0, 255, 0, 128)]
    [InlineData("#0a0B0c", 10, 11, 12, 255)]
    public void HexColoursReadWithOrWithoutTheHashAndAlpha(string hex, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));

    [Theory]
    [InlineData("#ff80")]
    [InlineData("#gg8000")]
    [InlineData("#+f8000")]
    [InlineData("")]
    public void MalformedColoursAreFormatErrors(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void ReadingAColourAllocatesNothing()
    {
        // Parsed once before the counter is read, so that one-time set-up allocations fall outside
        // the measured span.
        Color.FromHex("#123456");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var c = Color.FromHex("#ffe2f2");
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(c.R > 0.99f);
    }
}
