using System.Numerics;
using Floatline.Platform.Rendering;
using static Floatline.Platform.UI.ShapePainter;

namespace Floatline.Platform.UI;

/// <summary>
/// Sprites drawn by code for an interface: panels with rounded corners (nine-sliced), circles, rings,
/// stars, pills and gradients. A game's own icons are its content, painted with <see cref="ShapePainter"/>.
/// Each call paints a new picture: cache what you reuse.
/// </summary>
public static class IconSprites
{
    /// <summary>A rounded rectangle, nine-sliced so it stretches to any size without blurring its corners.</summary>
    public static Sprite RoundedRect(int radius, Color fill, float outline = 0, Color? outlineColor = null, string name = "rounded")
    {
        if (radius < 1) throw new ArgumentOutOfRangeException(nameof(radius), "The corner radius must be at least one pixel.");
        int size = radius * 2 + 4;
        var c = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - 0.5f);
        var painter = new ShapePainter(size, size).Fill(p => Box(p, c, half, radius), outline > 0 ? outlineColor ?? Color.Black : fill);
        if (outline > 0) painter.Fill(p => Box(p, c, half - new Vector2(outline), MathF.Max(1, radius - outline)), fill);
        return painter.ToSprite(name, radius + 1);
    }

    /// <summary>A rounded rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/> at a fixed size.</summary>
    public static Sprite GradientPanel(int width, int height, int radius, Color top, Color bottom, string name = "gradient")
    {
        var c = new Vector2(width / 2f, height / 2f);
        var half = c - new Vector2(0.5f);
        return new ShapePainter(width, height)
            .Fill(p => Box(p, c, half, radius), p => Color.Lerp(bottom, top, p.Y / height))
            .ToSprite(name);
    }

    public static Sprite Circle(int diameter, Color color, string name = "circle")
    {
        var c = new Vector2(diameter / 2f);
        return new ShapePainter(diameter, diameter).Fill(p => ShapePainter.Circle(p, c, diameter / 2f - 1), color).ToSprite(name);
    }

    public static Sprite Ring(int diameter, float thickness, Color color, string name = "ring")
    {
        var c = new Vector2(diameter / 2f);
        float r = diameter / 2f - 1 - thickness / 2;
        return new ShapePainter(diameter, diameter).Fill(p => ShapePainter.Ring(p, c, r, thickness), color).ToSprite(name);
    }

    /// <summary>A capsule (a rectangle with fully round ends), nine-sliced along its length.</summary>
    public static Sprite Pill(int height, Color color, string name = "pill") => RoundedRect(height / 2, color, name: name);

    /// <summary>A five-pointed star, <paramref name="size"/> pixels square.</summary>
    public static Sprite Star(int size, Color color, string name = "star")
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "A star is at least 8 pixels.");
        float s = size;
        var pts = StarPoints(new Vector2(0.5f, 0.47f) * s, 0.44f * s, 0.19f * s);
        return new ShapePainter(size, size).Fill(p => Polygon(p, pts) - 0.025f * s, color).ToSprite(name);
    }
}
