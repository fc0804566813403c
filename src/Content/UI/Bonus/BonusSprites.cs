using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Content.UI.Bonus;

/// <summary>The bonus panel's own pictures: the light burst behind the boxes and the heap of coins of the big prize.</summary>
internal static class BonusSprites
{
    private static readonly Lazy<Sprite> s_light = new(Light);
    private static readonly Lazy<Sprite> s_bigCoins = new(BigCoins);

    public static Sprite LightBurst => s_light.Value;
    public static Sprite CoinHeap => s_bigCoins.Value;

    // Twelve soft rays round a glow, white so the image colour tints it.
    private static Sprite Light()
    {
        const int size = 256;
        var c = new Vector2(size / 2f);
        var painter = new ShapePainter(size, size);
        painter.Fill(p =>
        {
            var d = p - c;
            float angle = MathF.Atan2(d.Y, d.X);
            float ray = MathF.Abs(MathF.Sin(angle * 6f)) - 0.55f; // positive inside a ray
            float r = d.Length();
            return r > size * 0.48f ? 1f : -ray * r * 0.25f;
        }, p =>
        {
            float r = Vector2.Distance(p, c) / (size * 0.48f);
            return Color.White.WithAlpha(Math.Clamp(1f - r, 0f, 1f));
        });
        return painter.ToSprite("bonus light");
    }

    // Three stacked gold coins with darker rims.
    private static Sprite BigCoins()
    {
        const int size = 256;
        var painter = new ShapePainter(size, size);
        var gold = Palette.Gold;
        var rim = Palette.GoldDeep;
        Vector2[] centres = [new(84, 150), new(172, 150), new(128, 92)];
        foreach (var centre in centres)
        {
            painter.Fill(p => ShapePainter.Circle(p, centre, 64), rim);
            painter.Fill(p => ShapePainter.Circle(p, centre, 52), gold);
            painter.Fill(p => ShapePainter.Ring(p, centre, 34, 6), rim);
        }
        return painter.ToSprite("big coins");
    }
}
