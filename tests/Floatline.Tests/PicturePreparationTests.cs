using Floatline.Desktop;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Tests;

/// <summary>
/// What the window does ahead of a picture's first show: its mipmap chain made on the CPU (as GL sizes the
/// levels) and the pictures the scene holds but does not show yet painted before a frame needs them.
/// </summary>
public class PicturePreparationTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(128, 128, 8, 87380)]
    // Odd and unequal sides round down and stop at 1: 76x38, 38x19, 19x9, 9x4, 4x2, 2x1, 1x1.
    [InlineData(76, 38, 7, 4 * (76 * 38 + 38 * 19 + 19 * 9 + 9 * 4 + 4 * 2 + 2 * 1 + 1))]
    [InlineData(4, 1, 3, 4 * (4 + 2 + 1))]
    public void TheChainHasEveryLevelDownToOnePixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height));
        var chain = new byte[bytes];
        Assert.Equal(levels, MipChain.Build(new byte[width * height * 4], width, height, chain));
    }

    [Fact]
    public void ALevelAveragesByAlphaSoClearTexelsDoNotDarkenAShape()
    {
        // Top row opaque white, bottom row clear black: the texel below is white at half alpha, not grey.
        byte[] picture =
        [
            255, 255, 255, 255, 255, 255, 255, 255,
            0, 0, 0, 0, 0, 0, 0, 0,
        ];
        var chain = new byte[MipChain.Bytes(2, 2)];
        MipChain.Build(picture, 2, 2, chain);
        Assert.Equal(picture, chain[..16]);
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, chain[16..20]);
    }

    [Fact]
    public void AChainBufferTooSmallIsRefused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, new byte[16]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[12], 2, 2, new byte[20]));
    }

    [Fact]
    public void HiddenPicturesArePaintedAheadOnceAndOneThatFailsIsLeftForItsFrame()
    {
        using var runtime = new Runtime();
        var panel = new SceneObject("Panel");
        panel.SetActive(false);
        var icon = new SceneObject("Icon", panel.Transform);
        var painted = new Texture(2, 2, () => new byte[16]) { Name = "icon" };
        icon.AddComponent<Image>().Sprite = new Sprite(painted, "icon");
        var broken = new Texture(2, 2, () => throw new InvalidOperationException("no paint")) { Name = "broken" };
        new SceneObject("Broken").AddComponent<Image>().Sprite = new Sprite(broken, "broken");

        using var prepainter = new PicturePrepainter(background: false);
        prepainter.Scan(runtime.Scenes.Roots);
        Assert.Equal(2, prepainter.HandedOver);
        Assert.False(painted.IsPainted);
        prepainter.PaintHandedOver();
        Assert.Equal(1, prepainter.Painted);
        Assert.True(painted.IsPainted);
        Assert.False(broken.IsPainted);
        // A second look hands over nothing again.
        prepainter.Scan(runtime.Scenes.Roots);
        Assert.Equal(2, prepainter.HandedOver);
        Assert.Throws<InvalidOperationException>(() => broken.Pixels);
    }

    private sealed class StarSwapper : Component, ISwapsPictures
    {
        public Sprite? full, empty;

        public void ListPictures(List<Sprite?> into)
        {
            into.Add(full);
            into.Add(empty); // not set: skipped
        }
    }

    [Fact]
    public void PicturesAComponentShowsLaterArePaintedAheadToo()
    {
        using var runtime = new Runtime();
        var star = new Texture(2, 2, () => new byte[16]) { Name = "star" };
        var hud = new SceneObject("Hud").AddComponent<StarSwapper>();
        hud.full = new Sprite(star, "star");
        hud.empty = null;

        using var prepainter = new PicturePrepainter(background: false);
        prepainter.Scan(runtime.Scenes.Roots);
        prepainter.PaintHandedOver();

        Assert.Equal(1, prepainter.HandedOver);
        Assert.True(star.IsPainted);
    }
}
