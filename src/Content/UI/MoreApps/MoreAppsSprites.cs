using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Content.UI.MoreApps;

/// <summary>The more-apps list's decorations: five entry backgrounds and five rows of rating stars.</summary>
internal static class MoreAppsSprites
{
    private static readonly Color[] Tints =
    [
        Color.FromHex("#e8f7ff"), Color.FromHex("#fff3df"), Color.FromHex("#ecfbe9"), Color.FromHex("#f4ecff"), Color.FromHex("#ffeef0"),
    ];

    private static readonly float[] Ratings = [5f, 4.5f, 4f, 5f, 4.5f];

    // Plain loops: a query over an array of colours or numbers took code made at run time.
    private static readonly Lazy<Sprite[]> s_backgrounds = new(() =>
    {
        var sprites = new Sprite[Tints.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = IconSprites.RoundedRect(36, Tints[i], 4, Palette.CardEdge, $"app bg {i}");
        return sprites;
    });

    private static readonly Lazy<Sprite[]> s_stars = new(() =>
    {
        var sprites = new Sprite[Ratings.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = StarRow(Ratings[i], $"app stars {i}");
        return sprites;
    });

    private static readonly Lazy<Sprite> s_placeholder = new(() => IconSprites.RoundedRect(98, Palette.CardEdge, name: "app logo"));
    private static readonly Lazy<Sprite> s_banner = new(() => IconSprites.GradientPanel(320, 156, 24, Palette.Aqua, Palette.AquaDeep, "app banner"));

    public static Sprite[] Backgrounds => s_backgrounds.Value;
    public static Sprite[] Stars => s_stars.Value;

    /// <summary>Shown until a logo arrives; 200 pixels square, the size a logo is cut to.</summary>
    public static Sprite Placeholder => s_placeholder.Value;

    /// <summary>Shown until a banner arrives; 320 × 156 pixels, the size a banner is cut to.</summary>
    public static Sprite BannerPlaceholder => s_banner.Value;

    /// <summary>Five stars in a row, the first <paramref name="filled"/> gold (a half star for .5), the rest pale.</summary>
    private static Sprite StarRow(float filled, string name)
    {
        const int h = 64, w = h * 5;
        var painter = new ShapePainter(w, h);
        for (int i = 0; i < 5; i++)
        {
            var points = ShapePainter.StarPoints(new Vector2(h * (i + 0.5f), h / 2f), h * 0.46f, h * 0.2f);
            float split = h * (i + Math.Clamp(filled - i, 0f, 1f));
            painter.Fill(p => ShapePainter.Polygon(p, points), p => p.X < split ? Palette.Gold : Palette.CardEdge);
        }
        return painter.ToSprite(name);
    }
}
