/*
 * Paints outfit icons from flat shapes, taking the colours from the models' materials without
 * rendering the models. AttachTo goes through both catalogues and stores in the records the
 * sprites that Skin and Buoy paint. A shape is a function of pixel position, negative inside, with
 * y growing upwards. Fills run from back to front, so their order decides what covers what.
 */
using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using static Floatline.Platform.UI.ShapePainter;

namespace Floatline.Content.Characters;

/// <summary>
/// The shop and bonus pictures of the outfits, painted from their models: a portrait of each skin
/// (its body colour, the hair or headphones its id shows, in their own colours) and each ring seen from
/// above in its two colours.
/// </summary>
public static class OutfitIcons
{
    private const int Size = 192;

    /// <summary>Gives every record with a model and no picture its icon.</summary>
    public static void AttachTo(SkinOutfit[] skins, BuoyOutfit[] buoys)
    {
        // A skin whose prefab is missing or has no LoadSkin keeps its null picture. Pictures
        // already set stay, so a second call paints just what is still missing.
        foreach (var skin in skins)
            if (skin.skinSprite is null && skin.prefab?.GetComponent<LoadSkin>() is { } look) skin.skinSprite = Skin(skin.id, look);
        foreach (var buoy in buoys)
            if (buoy.buoySprite is null && buoy.prefab is { } ring) buoy.buoySprite = Buoy(buoy.id, ring);
    }

    /// <summary>
    /// For a null renderer the comparison is null &gt; 0, which is false, so it takes the fallback
    /// as an empty material list does.
    /// </summary>
    private static Color ColourOf(MeshRenderer? renderer, Color fallback) =>
        renderer?.Materials.Length > 0 ? renderer.Materials[0].Color : fallback;

    /// <summary>
    /// The id picks both the body material and the accessories. Outside the material list, the
    /// colour comes from the body renderer, or else is white.
    /// </summary>
    public static Sprite Skin(int id, LoadSkin look)
    {
        var body = id >= 0 && id < look.materials.Length ? look.materials[id].Color : ColourOf(look.body, Color.White);
        // Accessories that take the skin's material wear the body colour; the others keep their own.
        Color Wear(MeshRenderer? accessory, bool takesSkin) => takesSkin ? body : ColourOf(accessory, body);
        // Spiky hair is a cut star and other hair a round cap, to which girl adds a block behind
        // the head. Unlisted ids get a clear colour, and the alpha test below skips their hair.
        var (hair, spiky, girl) = id switch
        {
            0 or 2 or 8 or 10 => (Wear(look.jokerHair, true), false, false),
            1 => (Wear(look.narutoHair, false), true, false),
            3 => (Wear(look.gokuHair, false), true, false),
            13 => (Wear(look.kakashiHair, false), true, false),
            4 or 12 or 14 => (Wear(look.boyHair, true), false, false),
            5 or 7 or 9 => (Wear(look.girlHair, true), false, true),
            _ => (Color.Clear, false, false),
        };
        var skinTone = Color.FromHex("#f6d2b5");
        var p = new ShapePainter(Size, Size);
        float s = Size;
        Vector2 U(float x, float y) => new(x * s, y * s);
        var head = U(0.5f, 0.54f);
        p.Fill(q => Circle(q, U(0.5f, 0.5f), s * 0.48f), Color.Lerp(body, Color.White, 0.6f));
        p.Fill(q => Box(q, U(0.5f, 0.08f), U(0.3f, 0.17f), s * 0.14f), body);
        if (girl) p.Fill(q => Box(q, U(0.5f, 0.44f), U(0.27f, 0.22f), s * 0.12f), hair);
        p.Fill(q => Circle(q, head, s * 0.25f), skinTone);
        if (hair.A > 0)
        {
            if (spiky)
            {
                var pts = StarPoints(U(0.5f, 0.72f), s * 0.3f, s * 0.17f, 7);
                // Keeps the star above 0.62 of the height, 119 of 192 pixels and about 15 over the
                // head's centre, so the face stays free.
                p.Fill(q => Intersect(Polygon(q, pts), s * 0.62f - q.Y < 0 ? -1 : 1), hair);
            }
            else p.Fill(q => Intersect(Circle(q, head + U(0, 0.02f), s * 0.265f), s * 0.62f - q.Y), hair);
        }
        if (id is 9 or 10)
        {
            var phones = Wear(id == 9 ? look.girlHeadphone : look.boyHeadphone, false);
            // The second term is negative above the head's centre, which leaves the upper half of
            // the ring as the band.
            p.Fill(q => Intersect(Ring(q, head, s * 0.27f, s * 0.04f), head.Y - q.Y), phones);
            p.Fill(q => Union(Circle(q, head + U(-0.27f, 0), s * 0.065f), Circle(q, head + U(0.27f, 0), s * 0.065f)), phones);
        }
        var eye = Color.FromHex("#1b1f2e");
        p.Fill(q => Union(Circle(q, head + U(-0.085f, -0.01f), s * 0.03f), Circle(q, head + U(0.085f, -0.01f), s * 0.03f)), eye);
        // The cut lies just under the small ring's own centre (0.075 against 0.06 below the
        // head's), leaving a lower arc as the smile.
        p.Fill(q => Intersect(Ring(q, head + U(0, -0.06f), s * 0.06f, s * 0.018f), q.Y - (head.Y - s * 0.075f)), eye);
        return p.ToSprite($"skin{id}");
    }

    public static Sprite Buoy(int id, SceneObject ring)
    {
        // Inactive objects are searched too, so a model that is switched off still gives its
        // colours.
        var renderer = ring.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var main = renderer?.Materials.Length > 0 ? renderer.Materials[0].Color : Color.White;
        var pattern = renderer?.Materials.Length > 1 ? renderer.Materials[1].Color : Color.White;
        var kind = Rider.RiderModels.PatternOf(id);
        var p = new ShapePainter(Size, Size);
        var c = new Vector2(Size / 2f);
        // Here tube is the band's full width: it runs from 38.4 to 88.3 pixels from the centre,
        // leaving 7.7 to the edge for the shadow's shift of 5.
        float r = Size * 0.33f, tube = Size * 0.26f;
        p.Fill(q => Ring(q, c + new Vector2(0, -5), r, tube), new Color(0, 0, 0, 0.18f));
        // The same pattern the model wears, seen from above: the model's 24 segments round the ring.
        p.Fill(q => Ring(q, c, r, tube), q =>
        {
            var d = q - c;
            // Turns the angle from -0.5..0.5 of a turn into 0..1: straight down is -0.25, so 0.75
            // and segment 18.
            float u = (MathF.Atan2(d.Y, d.X) / MathF.Tau + 1) % 1;
            float across = Math.Clamp((d.Length() - (r - tube / 2)) / tube, 0, 1);
            int segment = (int)(u * 24);
            // Stripes colours two segments in four, making six stripes of 30 degrees; Bands
            // colours two in six, making four. Dots and Duck stay plain here and use the pattern
            // colour further down.
            bool patterned = kind switch
            {
                Rider.RiderModels.RingPattern.Stripes => (segment / 2) % 2 == 1,
                Rider.RiderModels.RingPattern.Bands => segment % 6 < 2,
                // The glaze covers the top of the ring: all but its rims seen from above.
                Rider.RiderModels.RingPattern.Glaze => across > 0.18f && across < 0.86f,
                _ => false,
            };
            // Shades the tube as round: a factor of 0.82 at both rims, rising to 1.10 midway.
            return (patterned ? pattern : main) * (0.82f + 0.28f * MathF.Sin(across * MathF.PI));
        });
        if (kind == Rider.RiderModels.RingPattern.Dots)
            for (int i = 0; i < 12; i++)
            {
                float a = MathF.Tau * (i + 0.5f) / 12;
                // Alternates the dots between about 9 pixels inside the tube's middle line and 11
                // outside it.
                var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + (i % 2 == 0 ? -0.18f : 0.22f) * tube);
                p.Fill(q => Circle(q, at, Size * 0.035f), pattern);
            }
        if (kind == Rider.RiderModels.RingPattern.Glaze)
            for (int i = 0; i < 16; i++)
            {
                float a = MathF.Tau * i / 16 + 0.2f;
                // The remainder sets both lane and colour: white 6 pixels inside the middle line,
                // blue on it, green 6 outside, so they stay on the glaze.
                var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + (i % 3 - 1) * 0.12f * tube);
                // The tilt comes from the index, not a random source, so the icon is repeatable.
                var along = new Vector2(MathF.Cos(i * 1.3f), MathF.Sin(i * 1.3f)) * Size * 0.025f;
                var sprinkle = i % 3 == 0 ? Color.FromHex("#ffffff") : i % 3 == 1 ? Color.FromHex("#39c0ff") : Color.FromHex("#7bd36b");
                p.Fill(q => Segment(q, at - along, at + along, Size * 0.018f), sprinkle);
            }
        // An off-centre ring cut to the upper half makes the highlight. It follows the patterns so
        // as to lie over them, and precedes the duck's head, which covers it.
        p.Fill(q => Intersect(Ring(q, c + new Vector2(-r * 0.25f, r * 0.3f), r * 0.9f, tube * 0.18f), -(q.Y - c.Y)), new Color(1, 1, 1, 0.35f));
        if (kind == Rider.RiderModels.RingPattern.Duck)
        {
            // The duck's head rises from the ring's far side (clear of the price along the bottom), its beak pointing out.
            var head = c + new Vector2(0, r * 0.8f);
            p.Fill(q => Circle(q, head + new Vector2(0, -4), Size * 0.14f), new Color(0, 0, 0, 0.18f));
            p.Fill(q => Circle(q, head, Size * 0.14f), Color.Lerp(main, Color.White, 0.15f));
            p.Fill(q => Box(q, head + new Vector2(0, Size * 0.12f), new Vector2(Size * 0.07f, Size * 0.04f), Size * 0.03f), pattern);
            var eye = Color.FromHex("#1b1f2e");
            p.Fill(q => Union(Circle(q, head + new Vector2(-Size * 0.06f, Size * 0.02f), Size * 0.022f), Circle(q, head + new Vector2(Size * 0.06f, Size * 0.02f), Size * 0.022f)), eye);
        }
        return p.ToSprite($"buoy{id}");
    }
}
