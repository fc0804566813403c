/*
 * Paints the full set of pictures for one song list and holds the colours that go with them.
 * Create runs the private constructor, which paints every sprite up front, so the set is complete
 * before a row or header takes from it. SongListBuilder makes one set and passes it to
 * SongRowTemplate. White shapes are tinted by the image that shows them, while gold and gray icons
 * carry their colour in their pixels.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using static Floatline.Platform.UI.ShapePainter;

namespace Floatline.Content.UI.SongList;

/// <summary>The pictures of the song list, drawn by code once per list and shared by its ten rows.</summary>
internal sealed class SongListSprites
{
    public static readonly Color Ink = Color.FromHex("#1C2541");
    public static readonly Color SoftInk = Color.FromHex("#5B6784");
    public static readonly Color Gold = Color.FromHex("#FFC53D");
    public static readonly Color StarGray = Color.FromHex("#C9CFDC");
    public static readonly Color PlayGreen = Color.FromHex("#22B573");
    public static readonly Color CoinBlue = Color.FromHex("#2D6BE4");
    public static readonly Color VideoViolet = Color.FromHex("#8E44EC");

    private SongListSprites()
    {
        Panel = IconSprites.RoundedRect(44, Color.White, name: "song-row");
        Pill = IconSprites.Pill(96, Color.White, "song-pill");
        YellowStar = IconArt.Paint(UiIcon.Star, 96, Gold, "song-star-yellow");
        GrayStar = IconArt.Paint(UiIcon.Star, 96, StarGray, "song-star-gray");
        Play = IconArt.Paint(UiIcon.Play, 96, Color.White, "song-play");
        Pause = IconArt.Paint(UiIcon.Pause, 96, Color.White, "song-pause");
        Coin = IconArt.Paint(UiIcon.Coin, 96, Gold, "song-coin");
        Video = IconArt.Paint(UiIcon.Video, 96, Color.White, "song-video");
        Trophy = IconArt.Paint(UiIcon.Trophy, 96, Gold, "song-trophy");
        Round = IconSprites.Circle(128, Color.White, "song-round");
        Note = IconArt.Paint(UiIcon.Music, 96, Gold, "song-note");
        Disc = PaintDisc(256);
    }

    public Sprite Panel { get; }
    public Sprite Pill { get; }
    public Sprite YellowStar { get; }
    public Sprite GrayStar { get; }
    public Sprite Play { get; }
    public Sprite Pause { get; }
    public Sprite Coin { get; }
    public Sprite Video { get; }
    public Sprite Trophy { get; }
    public Sprite Round { get; }
    public Sprite Note { get; }

    /// <summary>A record with grooves and a two-colour label, so a turn is visible while it spins.</summary>
    public Sprite Disc { get; }

    public static SongListSprites Create() => new();

    private static Sprite PaintDisc(int size)
    {
        // For size 256 the centre is (128, 128) and r is 126, which leaves a 2 pixel margin around
        // the rim. The other radii are fractions of r, so they follow the size.
        var c = new Vector2(size / 2f);
        float r = size / 2f - 2;
        var vinyl = Color.FromHex("#20232E");
        var groove = Color.FromHex("#3A3F52");
        var labelA = Color.FromHex("#FF6B6B");
        var labelB = Color.FromHex("#FFD166");
        var painter = new ShapePainter(size, size).Fill(p => Circle(p, c, r), vinyl);
        for (int i = 0; i < 5; i++)
        {
            // Runs from 63 to about 108 for r = 126, clear of the label at 0.36 r. Declared inside
            // the loop, so each lambda captures its own radius.
            float grooveRadius = r * (0.5f + 0.09f * i);
            painter.Fill(p => Ring(p, c, grooveRadius, 1.6f), groove);
        }
        // A light sweep across one side of the vinyl, like a reflection.
        painter.Fill(p => Intersect(Ring(p, c, r * 0.74f, r * 0.36f), (p.X - c.X) + (p.Y - c.Y) * 0.4f), new Color(1, 1, 1, 0.10f));
        // Painted after the sweep, so the label covers it. The second colour then takes the half
        // on one side of the horizontal line through the centre, and the hole goes on last, over
        // both.
        painter.Fill(p => Circle(p, c, r * 0.36f), labelA);
        painter.Fill(p => Intersect(Circle(p, c, r * 0.36f), c.Y - p.Y), labelB);
        painter.Fill(p => Circle(p, c, r * 0.07f), vinyl);
        return painter.ToSprite("song-disc");
    }
}
