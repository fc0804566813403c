using Floatline.Desktop;

namespace Floatline.Tests;

/// <summary>
/// The UI atlas's placement and padding, without a window: slots never overlap and stay on the alignment
/// every kept mipmap level needs, freed room is taken again, and each picture's gutter repeats its edge.
/// </summary>
public class UiAtlasTests
{
    private static bool Overlap(AtlasSlot a, AtlasSlot b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void SlotsStayAlignedInsideTheAtlasAndNeverOverlapUntilItIsFull()
    {
        var packer = new AtlasPacker(512, 16);
        var random = new Random(7);
        var slots = new List<AtlasSlot>();
        int refused = 0;
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, 200), h = random.Next(1, 200);
            if (!packer.TryAllocate(w, h, out var slot)) { refused++; continue; }
            Assert.True(slot.Width >= w && slot.Height >= h, $"slot {slot} for {w}x{h}");
            Assert.True(slot.X % 16 == 0 && slot.Y % 16 == 0 && slot.Width % 16 == 0 && slot.Height % 16 == 0, $"unaligned {slot}");
            Assert.True(slot.X >= 0 && slot.Y >= 0 && slot.X + slot.Width <= 512 && slot.Y + slot.Height <= 512, $"outside {slot}");
            foreach (var other in slots) Assert.False(Overlap(slot, other), $"{slot} overlaps {other}");
            slots.Add(slot);
            // Now and then a picture goes: its room must be usable again without overlapping those that stay.
            if (random.Next(4) == 0)
            {
                int gone = random.Next(slots.Count);
                packer.Free(slots[gone]);
                slots.RemoveAt(gone);
            }
        }
        Assert.True(refused > 0, "the atlas never filled up: the test does not reach a full atlas");
        Assert.True(slots.Count > 8, $"only {slots.Count} slots placed");
    }

    [Theory]
    // Too big for the atlas, or no size at all: refused, not clipped.
    [InlineData(257, 16)]
    [InlineData(16, 300)]
    [InlineData(0, 16)]
    public void APictureThatCannotFitIsRefused(int width, int height)
    {
        var packer = new AtlasPacker(256, 16);
        Assert.False(packer.TryAllocate(width, height, out _));
    }

    [Fact]
    public void FreedRoomIsTakenAgainOnceTheAtlasIsFull()
    {
        var packer = new AtlasPacker(256, 16);
        var slots = new List<AtlasSlot>();
        while (packer.TryAllocate(64, 64, out var slot)) slots.Add(slot);
        Assert.Equal(16, slots.Count);
        // Two neighbours on one shelf go: a picture twice as wide fits in the joined gap.
        packer.Free(slots[5]);
        packer.Free(slots[6]);
        Assert.True(packer.TryAllocate(128, 64, out var wide));
        Assert.Equal((slots[5].X, slots[5].Y), (wide.X, wide.Y));
        Assert.False(packer.TryAllocate(16, 16, out _));
        // A shelf's last slot gives its room back to the shelf's end.
        packer.Free(slots[15]);
        Assert.True(packer.TryAllocate(48, 64, out var last));
        Assert.Equal((slots[15].X, slots[15].Y), (last.X, last.Y));
    }

    [Theory]
    [InlineData(1, 48)]
    [InlineData(16, 48)]
    [InlineData(92, 128)]
    [InlineData(256, 288)]
    public void APaddedPictureKeepsAGutterEachSideOnWholeBlocks(int size, int padded)
    {
        Assert.Equal(padded, UiAtlas.PaddedSize(size));
        Assert.True(padded >= size + 2 * UiAtlas.Gutter);
        Assert.Equal(0, padded % UiAtlas.Gutter);
    }

    [Fact]
    public void TheGutterRepeatsTheNearestEdgePixel()
    {
        // A 2 x 2 picture whose four pixels differ, set in an 8 x 6 block with a gutter of 2.
        byte[] picture = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4];
        const int w = 8, h = 6, g = 2;
        var block = new byte[w * h * 4];
        UiAtlas.Pad(picture, 2, 2, block, w, h, g);
        int At(int x, int y) => block[(y * w + x) * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int px = Math.Clamp(x - g, 0, 1), py = Math.Clamp(y - g, 0, 1);
                Assert.Equal(picture[(py * 2 + px) * 4], At(x, y));
            }
    }

    [Fact]
    public void ABlockTooSmallIsRefused()
    {
        Assert.Throws<ArgumentException>(() => UiAtlas.Pad(new byte[16], 2, 2, new byte[16], 4, 4, 1));
        Assert.Throws<ArgumentException>(() => UiAtlas.Pad(new byte[8], 2, 2, new byte[64], 4, 4, 1));
        Assert.Throws<ArgumentException>(() => UiAtlas.Pad(new byte[16], 2, 2, new byte[64], 4, 4, 4));
    }
}
