/*
 * Builds a fixed canvas of scene objects that exercises text, masking and partly filled images.
 * Build creates the canvas first, since each element needs its transform or the panel's as parent,
 * then generates two textures and shares them as sprites. Element places each object, and Build
 * then adds the Text, Image or Mask that gives it content. No references are kept or returned, so
 * the elements are reachable only through the scene.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.RenderBench;

/// <summary>A UI over the test scene: a title with accents, a panel, a masked list, a radial fill and a slider-like bar.</summary>
internal static class TestUi
{
    public static void Build()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        // The positions and sizes below are chosen for this 1080 × 1920 layout; the title's 1000
        // units, for instance, leave 40 on either side.
        scaler.ReferenceResolution = new Vector2(1080, 1920);

        // One white sprite serves both the panel and the bar, which differ only by their Image
        // colour.
        var white = new Sprite(Solid(8, 8, Color.White), "white");
        var disc = new Sprite(Disc(128), "disc");

        var title = Element("Title", canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(1000, 160));
        var text = title.AddComponent<Text>();
        text.Value = "Floatline — Café Über Ñandú";
        text.FontSize = 72;
        text.Bold = true;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = Color.FromHex("#1b2a49");

        var panel = Element("Panel", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(900, 520));
        panel.AddComponent<Image>().Sprite = white;
        panel.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.8f);
        // The mask belongs on the panel because the rows are its children.
        panel.AddComponent<Mask>();
        for (int i = 0; i < 8; i++)
        {
            // Rows overrun the panel on purpose to give the mask something to cut: they are 1100
            // wide against 900, and the last sits at -60 - 7 × 110 = -830 in a panel 520 high.
            var row = Element($"Row {i}", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -60 - i * 110), new Vector2(1100, 90));
            var t = row.AddComponent<Text>();
            t.Value = $"Song {i + 1}: Ångström Élan ß {i * 111}";
            t.FontSize = 48;
            t.Alignment = TextAlignment.MiddleLeft;
            t.Color = i % 2 == 0 ? Color.FromHex("#e53935") : Color.FromHex("#1e88e5");
        }

        var ring = Element("Radial", canvasObject.Transform, new Vector2(1f, 1f), new Vector2(-160, -400), new Vector2(200, 200));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = disc;
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        // A part fill shows where the sweep starts and stops: 0.7 of a full turn is 252 degrees.
        ringImage.FillAmount = 0.7f;
        ringImage.Color = Color.FromHex("#fdd835");

        var bar = Element("Bar", canvasObject.Transform, new Vector2(0f, 1f), new Vector2(300, -400), new Vector2(400, 40));
        var barImage = bar.AddComponent<Image>();
        barImage.Sprite = white;
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0.4f;
        barImage.Color = Color.FromHex("#43a047");
    }

    /// <summary>
    /// Adds the RectTransform before returning, so callers attach their components to an element
    /// already placed.
    /// </summary>
    private static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    private static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>
    /// Draws a white ring on a transparent ground, not a full disc; only alpha varies.
    /// </summary>
    private static Texture Disc(int size)
    {
        var t = new Texture(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from the pixel's centre, hence the 0.5, which keeps the ring symmetric
                // in the texture.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // The clamp fades the outer edge over one pixel, while the inner edge is a hard
                // cut. For size 128, r is 64: d = 63.5 gives alpha 0.5, d = 50 gives 1, and
                // anything up to 35.2 gives 0.
                float a = Math.Clamp(r - d, 0, 1) * (d > r * 0.55f ? 1 : 0);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }
}
