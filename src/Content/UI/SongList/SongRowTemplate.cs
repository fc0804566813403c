using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Content.UI.SongList;

/// <summary>
/// The template of one song row: a rounded card with the record picture and its preview buttons on
/// the left, the name, stars and best score in the middle, and the three action buttons (only one of
/// which a row shows) on the right. The card stretches with the list's width and is
/// <see cref="Height"/> units tall, inside the 250-unit row pitch.
/// </summary>
internal static class SongRowTemplate
{
    public const float Height = 230f;
    public const float SideMargin = 30f;
    private const float DiscSize = 180f;
    private const float TextLeft = 250f;
    private const float ActionWidth = 280f;
    private const float ActionHeight = 112f;
    private const float ActionRight = 30f;

    public static SceneObject Build(SongListSprites sprites)
    {
        var root = SceneObject.CreateTemplate("SongRow");
        var rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-2 * SideMargin, Height);
        // The record, texts and buttons all sit on the card: a row scrolled out of the list draws nothing.
        rt.ContentInside = true;
        var card = root.AddComponent<Image>();
        card.Sprite = sprites.Panel;
        card.Type = ImageType.Sliced;
        card.Color = Color.White; // opaque: the 3D stage must not show through the rows

        var song = root.AddComponent<Song>();
        song.yellowStar = sprites.YellowStar;
        song.grayStar = sprites.GrayStar;

        // The record, with the preview buttons over it as siblings so they do not spin with it.
        var disc = Element("TypeImage", root, new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(SideMargin + DiscSize / 2, 0), new Vector2(DiscSize));
        var discImage = disc.SceneObject.AddComponent<Image>();
        discImage.Sprite = sprites.Disc;
        discImage.RaycastTarget = false;
        song.typeImage = disc.SceneObject;
        song.playMusicButton = PreviewButton("PlayMusicButton", root, sprites, sprites.Play, new Vector2(3, 0));
        song.pauseMusicButton = PreviewButton("PauseMusicButton", root, sprites, sprites.Pause, Vector2.Zero);
        song.pauseMusicButton.SetActive(false);

        var name = Stretched("NameText", root, TextLeft, ActionWidth + ActionRight + 20, 44, 72);
        song.nameText = Label(name, 54, SongListSprites.Ink, bold: true);

        var stars = Element("Star", root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(TextLeft - 4, -44), new Vector2(3 * 62, 60));
        for (int i = 0; i < 3; i++)
        {
            var s = Element("Star" + i, stars.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 62, 0), new Vector2(58));
            var image = s.SceneObject.AddComponent<Image>();
            image.Sprite = sprites.GrayStar;
            image.RaycastTarget = false;
        }
        song.star = stars.SceneObject;

        var trophy = Element("Trophy", root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(TextLeft + 210, -44), new Vector2(46));
        var trophyImage = trophy.SceneObject.AddComponent<Image>();
        trophyImage.Sprite = sprites.Trophy;
        trophyImage.RaycastTarget = false;
        var score = Stretched("HighScoreText", root, TextLeft + 264, ActionWidth + ActionRight + 20, -44, 56);
        song.highScoreText = Label(score, 42, SongListSprites.SoftInk, bold: true);

        song.playButton = ActionButton("PlayButton", root, sprites, SongListSprites.PlayGreen, sprites.Play, out var playText);
        playText.Value = "PLAY";
        song.buyByCoin = ActionButton("BuyByCoin", root, sprites, SongListSprites.CoinBlue, sprites.Coin, out var price);
        song.coinsText = price;
        song.buyByWatchAds = ActionButton("BuyByWatchAds", root, sprites, SongListSprites.VideoViolet, sprites.Video, out var unlock);
        unlock.Value = "UNLOCK";
        // Own songs: the ride's intensity above the play button, the beat grid's correction below it.
        song.intensityButton = SmallButton("IntensityButton", root, sprites, 1, out song.intensityText);
        song.beatButton = SmallButton("BeatButton", root, sprites, -1, out song.beatText);
        return root;
    }

    private static SceneObject PreviewButton(string name, SceneObject row, SongListSprites sprites, Sprite icon, Vector2 iconNudge)
    {
        // The whole record is the touch area; a round badge on its rim shows what a tap does and leaves the label in sight.
        var area = Element(name, row, new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(SideMargin + DiscSize / 2, 0), new Vector2(DiscSize));
        var hit = area.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var badge = Element("Badge", area.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(58, -58), new Vector2(78));
        var badgeImage = badge.SceneObject.AddComponent<Image>();
        badgeImage.Sprite = sprites.Round;
        badgeImage.Color = SongListSprites.Ink;
        badgeImage.RaycastTarget = false;
        var glyph = Element("Icon", badge.SceneObject, new Vector2(0.5f), new Vector2(0.5f), iconNudge, new Vector2(50));
        var glyphImage = glyph.SceneObject.AddComponent<Image>();
        glyphImage.Sprite = icon;
        glyphImage.RaycastTarget = false;
        var button = area.SceneObject.AddComponent<Button>();
        button.TargetGraphic = badgeImage;
        return area.SceneObject;
    }

    private static SceneObject ActionButton(string name, SceneObject row, SongListSprites sprites, Color color, Sprite icon, out Text label)
    {
        var rt = Element(name, row, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-ActionRight, 0), new Vector2(ActionWidth, ActionHeight));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprites.Pill;
        image.Type = ImageType.Sliced;
        image.Color = color;
        rt.SceneObject.AddComponent<Button>();
        var glyph = Element("Icon", rt.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(64));
        var glyphImage = glyph.SceneObject.AddComponent<Image>();
        glyphImage.Sprite = icon;
        glyphImage.RaycastTarget = false;
        var text = Stretched("Text", rt.SceneObject, 96, 22, 0, ActionHeight);
        label = Label(text, 44, Color.White, bold: true);
        label.Alignment = TextAlignment.MiddleCenter;
        return rt.SceneObject;
    }

    private static SceneObject SmallButton(string name, SceneObject row, SongListSprites sprites, int above, out Text label)
    {
        var rt = Element(name, row, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-ActionRight - 20, above * (ActionHeight / 2 + 30)), new Vector2(ActionWidth - 40, 50));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprites.Pill;
        image.Type = ImageType.Sliced;
        image.Color = SongListSprites.Ink.WithAlpha(0.8f);
        rt.SceneObject.AddComponent<Button>().TargetGraphic = image;
        var text = Stretched("Text", rt.SceneObject, 12, 12, 0, 50);
        label = Label(text, 30, Color.White, bold: true);
        label.Alignment = TextAlignment.MiddleCenter;
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    private static Text Label(RectTransform rt, float size, Color color, bool bold)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Wrap = false;
        text.ShrinkToFit = true;
        text.MinFontSize = size * 0.6f;
        text.Alignment = TextAlignment.MiddleLeft;
        return text;
    }

    /// <summary>A child with a fixed size, its anchors at one point of the parent and its own pivot.</summary>
    internal static RectTransform Element(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A child spanning the parent's width less the two insets, <paramref name="height"/> tall, centred at <paramref name="y"/>.</summary>
    internal static RectTransform Stretched(string name, SceneObject parent, float left, float right, float y, float height)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(1, 0.5f);
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(-left - right, height);
        rt.AnchoredPosition = new Vector2((left - right) / 2, y);
        return rt;
    }
}
