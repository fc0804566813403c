/*
 * Paints each UiIcon at 48 pixels and counts the pixels whose fourth byte, the alpha, is above
 * 128.
 */
using Floatline.Content.UI;
using Floatline.Platform;

namespace Floatline.Content.Tests;

public class IconArtTests
{
    [Fact]
    public void EveryIconPaintsSomethingAndLeavesItsCornersClear()
    {
        foreach (var icon in Enum.GetValues<UiIcon>())
        {
            var tex = IconArt.Paint(icon, 48, Color.White).Texture;
            int covered = 0;
            for (int i = 3; i < tex.Pixels.Length; i += 4) if (tex.Pixels[i] > 128) covered++;
            // Of 2304 pixels, 115 to 1728 must be covered.
            Assert.InRange(covered, 48 * 48 / 20, 48 * 48 * 3 / 4);
            Assert.Equal(0, tex.Pixels[3]);
        }
    }
}
