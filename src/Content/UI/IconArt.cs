/*
 * Turns an icon value into a square sprite by evaluating distance functions that are negative
 * inside a shape and positive outside it. Paint checks the size, sets up one painter and a darker
 * shade, then runs a single switch case. The case combines primitives with Union, Intersect and
 * Subtract and passes the result to two local functions: Layer paints over what is there, Cut
 * removes from it. Their order within a case therefore decides the picture. The painter lives for
 * one call, and the finished picture leaves through ToSprite.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using static Floatline.Platform.UI.ShapePainter;

namespace Floatline.Content.UI;

/// <summary>
/// The game's icons (coin, key, buoy, trophy...), painted by code with the engine's shape painter. Each is
/// drawn in one colour with darker details, so a white icon can be tinted by its image's colour. Each call
/// paints a new picture: <see cref="UiSprites.Icon(UiIcon, int)"/> caches them.
/// </summary>
public static class IconArt
{
    /// <summary>One of the <see cref="UiIcon"/> pictures, <paramref name="size"/> pixels square.</summary>
    public static Sprite Paint(UiIcon icon, int size, Color color, string? name = null)
    {
        // Checked before the painter is created: 8 passes, while 7, zero and negative sizes throw.
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "Icons are at least 8 pixels.");
        var painter = new ShapePainter(size, size);
        // Alpha is left alone, so details are as opaque as the body. White gives 0.72 in each
        // channel, and a tint multiplied over the sprite keeps that 72% ratio.
        var shade = new Color(color.R * 0.72f, color.G * 0.72f, color.B * 0.72f, color.A);
        float s = size;
        // Shapes below are written in unit coordinates (0..1, y up) and scaled to pixels here.
        void Layer(Func<Vector2, float> unit, Color c) => painter.Fill(p => unit(p / s) * s, c);
        // Makes the same round trip as Layer: the pixel point is divided by s for the unit shape,
        // and the distance is multiplied by s to be in pixels again. At size 64, pixel (32, 16) is
        // tested as (0.5, 0.25), and a distance of -0.1 becomes -6.4. A Cut must follow the Layer
        // it opens, since it can only remove what is already painted.
        void Cut(Func<Vector2, float> unit) => painter.Erase(p => unit(p / s) * s);
        var mid = new Vector2(0.5f, 0.5f);

        switch (icon)
        {
            case UiIcon.Star:
            {
                var pts = StarPoints(new Vector2(0.5f, 0.47f), 0.44f, 0.19f);
                // Subtracting from a distance moves the outline outward by that amount and rounds
                // its corners: 0.025 is 2.5 pixels at size 100. Other polygons below are softened
                // the same way.
                Layer(p => Polygon(p, pts) - 0.025f, color);
                break;
            }
            case UiIcon.Coin:
            {
                var pts = StarPoints(new Vector2(0.5f, 0.48f), 0.2f, 0.09f);
                // The full disc has to come first; painted later, it would cover the ring and
                // star.
                Layer(p => ShapePainter.Circle(p, mid, 0.46f), color);
                Layer(p => ShapePainter.Ring(p, mid, 0.36f, 0.05f), shade);
                Layer(p => Polygon(p, pts), shade);
                break;
            }
            case UiIcon.Key:
            {
                var head = new Vector2(0.3f, 0.68f);
                var a = new Vector2(0.41f, 0.57f);
                var b = new Vector2(0.84f, 0.14f);
                var along = Vector2.Normalize(b - a);
                // A unit vector square to the shaft. Here along is about (0.71, -0.71), so side is
                // (0.71, 0.71) and the teeth point up and to the right.
                var side = new Vector2(along.Y, -along.X) * -1;
                // The teeth start on the shaft's centre line, 62% and 86% of the way from a to b,
                // so they stay attached if either end moves. The first starts near (0.68, 0.30).
                Layer(p => Union(ShapePainter.Ring(p, head, 0.14f, 0.1f),
                    Union(Segment(p, a, b, 0.1f),
                        Union(Segment(p, a + (b - a) * 0.62f, a + (b - a) * 0.62f + side * 0.14f, 0.08f),
                            Segment(p, a + (b - a) * 0.86f, a + (b - a) * 0.86f + side * 0.14f, 0.08f)))), color);
                break;
            }
            case UiIcon.Hand:
                // The finger strokes start inside the palm box, whose top is at 0.51, so the union
                // shows no gaps between them.
                Layer(p => Union(Segment(p, new(0.42f, 0.45f), new(0.42f, 0.86f), 0.15f),
                    Union(Box(p, new(0.54f, 0.31f), new(0.21f, 0.2f), 0.09f),
                        Union(Segment(p, new(0.58f, 0.44f), new(0.58f, 0.56f), 0.13f),
                            Union(Segment(p, new(0.7f, 0.42f), new(0.7f, 0.52f), 0.12f),
                                Segment(p, new(0.34f, 0.34f), new(0.22f, 0.5f), 0.12f))))), color);
                break;
            case UiIcon.Play:
            {
                Vector2[] tri = [new(0.34f, 0.22f), new(0.34f, 0.78f), new(0.8f, 0.5f)];
                Layer(p => Polygon(p, tri) - 0.04f, color);
                break;
            }
            case UiIcon.Pause:
                Layer(p => Union(Box(p, new(0.35f, 0.5f), new(0.09f, 0.3f), 0.04f), Box(p, new(0.65f, 0.5f), new(0.09f, 0.3f), 0.04f)), color);
                break;
            case UiIcon.Gear:
                Layer(p =>
                {
                    var d = p - mid;
                    float angle = MathF.Atan2(d.Y, d.X);
                    // The cosine peaks eight times per turn, giving eight teeth. Multiplying by
                    // 2.5 before clamping flattens tips and gaps: wherever the cosine is beyond
                    // 0.4 either way, the result is exactly 1 or -1.
                    float teeth = Math.Clamp(MathF.Cos(angle * 8) * 2.5f, -1f, 1f);
                    // The outer radius swings between 0.27 and 0.41 with teeth, and the 0.13
                    // circle is the hole. Scaling by 0.9 leaves the zero line, and so the outline,
                    // where it is.
                    return Subtract(d.Length() - (0.34f + 0.07f * teeth), ShapePainter.Circle(p, mid, 0.13f)) * 0.9f;
                }, color);
                break;
            case UiIcon.Cart:
            {
                Vector2[] basket = [new(0.24f, 0.66f), new(0.88f, 0.66f), new(0.79f, 0.36f), new(0.32f, 0.36f)];
                // The two handle strokes share the point (0.2, 0.78), which makes the bend. The
                // wheels reach up to 0.255, short of the basket's softened bottom at 0.34, so they
                // read as separate.
                Layer(p => Union(Polygon(p, basket) - 0.02f,
                    Union(Segment(p, new(0.08f, 0.78f), new(0.2f, 0.78f), 0.07f),
                        Union(Segment(p, new(0.2f, 0.78f), new(0.32f, 0.3f), 0.07f),
                            Union(ShapePainter.Circle(p, new(0.38f, 0.18f), 0.075f), ShapePainter.Circle(p, new(0.74f, 0.18f), 0.075f))))), color);
                break;
            }
            case UiIcon.Trophy:
                // The bowl is a circle kept only below 0.76, with the rim box covering the
                // straight cut. Box sizes are half extents, so the stem spans 0.23 to 0.43: it
                // meets the base's top at 0.23 and runs into the bowl, which ends at 0.42.
                Layer(p => Union(Box(p, new(0.5f, 0.76f), new(0.26f, 0.08f), 0.02f),
                    Union(Intersect(ShapePainter.Circle(p, new(0.5f, 0.68f), 0.26f), p.Y - 0.76f),
                        Union(ShapePainter.Ring(p, new(0.24f, 0.66f), 0.1f, 0.05f),
                            Union(ShapePainter.Ring(p, new(0.76f, 0.66f), 0.1f, 0.05f),
                                Union(Box(p, new(0.5f, 0.33f), new(0.05f, 0.1f)), Box(p, new(0.5f, 0.17f), new(0.21f, 0.06f), 0.02f)))))), color);
                break;
            case UiIcon.Video:
            {
                Vector2[] lens = [new(0.68f, 0.5f), new(0.94f, 0.7f), new(0.94f, 0.3f)];
                Vector2[] play = [new(0.33f, 0.39f), new(0.33f, 0.61f), new(0.51f, 0.5f)];
                Layer(p => Union(Box(p, new(0.4f, 0.5f), new(0.3f, 0.22f), 0.06f), Polygon(p, lens) - 0.02f), color);
                Cut(p => Polygon(p, play) - 0.01f);
                break;
            }
            case UiIcon.Lock:
                // The shackle is the part of the ring above 0.56. The body's top is at 0.58, so
                // the two overlap slightly; raising the cut past that would leave the shackle
                // floating.
                Layer(p => Union(Box(p, new(0.5f, 0.34f), new(0.3f, 0.24f), 0.06f),
                    Intersect(ShapePainter.Ring(p, new(0.5f, 0.6f), 0.19f, 0.08f), 0.56f - p.Y)), color);
                Cut(p => Union(ShapePainter.Circle(p, new(0.5f, 0.38f), 0.06f), Box(p, new(0.5f, 0.28f), new(0.025f, 0.08f))));
                break;
            case UiIcon.Close:
                Layer(p => Union(Segment(p, new(0.25f, 0.25f), new(0.75f, 0.75f), 0.14f), Segment(p, new(0.25f, 0.75f), new(0.75f, 0.25f), 0.14f)), color);
                break;
            case UiIcon.Home:
            {
                Vector2[] roof = [new(0.1f, 0.52f), new(0.5f, 0.9f), new(0.9f, 0.52f)];
                Layer(p => Union(Polygon(p, roof) - 0.02f, Box(p, new(0.5f, 0.32f), new(0.27f, 0.22f), 0.03f)), color);
                // The door spans 0.08 to 0.32 while the wall starts at 0.10, so the opening runs
                // right through the bottom edge.
                Cut(p => Box(p, new(0.5f, 0.2f), new(0.08f, 0.12f), 0.02f));
                break;
            }
            case UiIcon.Replay:
            {
                // A wedge from the centre that reaches outside the picture, so it removes the
                // ring's whole thickness from straight up round to about 18 degrees above the
                // right-hand horizontal.
                Vector2[] gap = [mid, new(0.5f, 1.1f), new(1.1f, 1.1f), new(1.1f, 0.7f)];
                // The arrowhead's base is centred on (0.5, 0.8), the ring's top at radius 0.3,
                // where the gap begins. Change the radius and this has to move too.
                Vector2[] head = [new(0.5f, 0.96f), new(0.5f, 0.64f), new(0.7f, 0.8f)];
                Layer(p => Union(Subtract(ShapePainter.Ring(p, mid, 0.3f, 0.1f), Polygon(p, gap)), Polygon(p, head) - 0.01f), color);
                break;
            }
            case UiIcon.Music:
            {
                Vector2[] beam = [new(0.42f, 0.84f), new(0.86f, 0.92f), new(0.86f, 0.8f), new(0.42f, 0.72f)];
                // The right note's head and stem are the left ones shifted by (0.42, 0.08). The
                // beam rises by the same 0.08, so both stems end inside it.
                Layer(p => Union(ShapePainter.Circle(p, new(0.34f, 0.26f), 0.12f),
                    Union(ShapePainter.Circle(p, new(0.76f, 0.34f), 0.12f),
                        Union(Segment(p, new(0.44f, 0.28f), new(0.44f, 0.8f), 0.07f),
                            Union(Segment(p, new(0.86f, 0.36f), new(0.86f, 0.88f), 0.07f), Polygon(p, beam))))), color);
                break;
            }
            case UiIcon.Sound:
            {
                Vector2[] speaker = [new(0.12f, 0.38f), new(0.28f, 0.38f), new(0.5f, 0.18f), new(0.5f, 0.82f), new(0.28f, 0.62f), new(0.12f, 0.62f)];
                var c = new Vector2(0.5f, 0.5f);
                // Keeping only x above 0.6 turns the two full rings into arcs to the right of the
                // speaker, whose softened edge ends at 0.52.
                Layer(p => Union(Polygon(p, speaker) - 0.02f,
                    Intersect(Union(ShapePainter.Ring(p, c, 0.18f, 0.06f), ShapePainter.Ring(p, c, 0.32f, 0.06f)), 0.6f - p.X)), color);
                break;
            }
            case UiIcon.Vibration:
                Layer(p => Union(Box(p, mid, new(0.16f, 0.3f), 0.05f),
                    Union(Union(Segment(p, new(0.22f, 0.36f), new(0.22f, 0.64f), 0.05f), Segment(p, new(0.78f, 0.36f), new(0.78f, 0.64f), 0.05f)),
                        Union(Segment(p, new(0.1f, 0.42f), new(0.1f, 0.58f), 0.05f), Segment(p, new(0.9f, 0.42f), new(0.9f, 0.58f), 0.05f)))), color);
                Cut(p => Box(p, new(0.5f, 0.52f), new(0.1f, 0.2f), 0.02f));
                break;
            case UiIcon.Check:
                Layer(p => Union(Segment(p, new(0.2f, 0.5f), new(0.42f, 0.28f), 0.13f), Segment(p, new(0.42f, 0.28f), new(0.82f, 0.72f), 0.13f)), color);
                break;
            case UiIcon.Plus:
                Layer(p => Union(Segment(p, new(0.5f, 0.2f), new(0.5f, 0.8f), 0.14f), Segment(p, new(0.2f, 0.5f), new(0.8f, 0.5f), 0.14f)), color);
                break;
            case UiIcon.ArrowLeft:
                Layer(p => Union(Segment(p, new(0.62f, 0.2f), new(0.32f, 0.5f), 0.13f), Segment(p, new(0.32f, 0.5f), new(0.62f, 0.8f), 0.13f)), color);
                break;
            case UiIcon.Gift:
                Layer(p => Union(Box(p, new(0.5f, 0.32f), new(0.31f, 0.22f), 0.03f), Box(p, new(0.5f, 0.6f), new(0.36f, 0.08f), 0.03f)), color);
                // The ribbon spans 0.10 to 0.74, from the box's bottom to just above the lid's top
                // at 0.68, where the bow's loops meet it.
                Layer(p => Union(Box(p, new(0.5f, 0.42f), new(0.05f, 0.32f)), Union(ShapePainter.Ring(p, new(0.4f, 0.77f), 0.08f, 0.05f), ShapePainter.Ring(p, new(0.6f, 0.77f), 0.08f, 0.05f))), shade);
                break;
            case UiIcon.Apps:
                Layer(p => Union(Union(Box(p, new(0.3f, 0.7f), new(0.15f, 0.15f), 0.05f), Box(p, new(0.7f, 0.7f), new(0.15f, 0.15f), 0.05f)),
                    Union(Box(p, new(0.3f, 0.3f), new(0.15f, 0.15f), 0.05f), Box(p, new(0.7f, 0.3f), new(0.15f, 0.15f), 0.05f))), color);
                break;
            case UiIcon.Person:
                // The shoulders are the rounded top of a box that continues below the picture, to
                // -0.16, so its lower corners are never seen.
                Layer(p => Union(ShapePainter.Circle(p, new(0.5f, 0.68f), 0.18f),
                    Intersect(Box(p, new(0.5f, 0.14f), new(0.32f, 0.3f), 0.28f), p.Y - 0.44f)), color);
                break;
            case UiIcon.Buoy:
                Layer(p => ShapePainter.Ring(p, mid, 0.3f, 0.2f), color);
                Layer(p =>
                {
                    var d = p - mid;
                    // The quarter-pi offset centres the stripes on the diagonals. At 45 degrees
                    // the remainder is 0, giving -0.32, inside a stripe; at 0 degrees it is about
                    // 0.79, giving 0.47, outside. Each stripe is 0.64 radians wide.
                    float angle = MathF.Atan2(d.Y, d.X) + MathF.PI / 4;
                    // Four stripes across the ring.
                    float stripe = MathF.Abs(MathF.IEEERemainder(angle, MathF.PI / 2)) - 0.32f;
                    // The factor 0.4 turns radians into an approximate length, so the stripe's
                    // value can be combined with the ring's distance.
                    return Intersect(ShapePainter.Ring(p, mid, 0.3f, 0.2f), stripe * 0.4f);
                }, shade);
                break;
            case UiIcon.Heart:
                Layer(p =>
                {
                    // Folds the left half onto the right, so one lobe and half a tip draw the
                    // whole heart: x of 0.31 and 0.69 both become 0.19, the lobe's centre.
                    var q = new Vector2(MathF.Abs(p.X - 0.5f), p.Y);
                    float lobe = ShapePainter.Circle(q, new(0.19f, 0.62f), 0.2f);
                    Vector2[] tip = [new(0f, 0.14f), new(0.36f, 0.52f), new(0f, 0.62f)];
                    return Union(lobe, Polygon(q, tip) - 0.015f);
                }, color);
                break;
            case UiIcon.Folder:
                // A folder seen from the front: the tab on the back sheet, the front sheet over it.
                Layer(p => Union(Box(p, new(0.5f, 0.5f), new(0.4f, 0.27f), 0.05f), Box(p, new(0.3f, 0.76f), new(0.2f, 0.08f), 0.04f)), shade);
                // Painted second so the front sheet hides the lower part of the darker back sheet;
                // its top is at 0.64, the back's at 0.77.
                Layer(p => Box(p, new(0.5f, 0.42f), new(0.4f, 0.22f), 0.05f), color);
                break;
            // A new enum member without a case ends here, as does an undefined value, instead of
            // yielding a blank sprite.
            default:
                throw new ArgumentOutOfRangeException(nameof(icon), icon, "No such icon.");
        }
        // Only a null name falls back to the enum's, so ArrowLeft becomes "arrowleft" whatever the
        // current culture.
        return painter.ToSprite(name ?? icon.ToString().ToLowerInvariant());
    }
}
