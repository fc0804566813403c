using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.MenuKit;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The menu panel over the 3D stage: the coin balance with a "+" for a coin video at the top left,
/// settings at the top right, the title, and round buttons either side of the character for the
/// shop, achievements (with the unclaimed badge), more apps and coins by video; the song list under
/// them all.
/// </summary>
internal static class MenuPanel
{
    /// <summary>Builds the panel; returns it and the badge on its achievements button.</summary>
    public static (SceneObject Panel, SceneObject Badge) Build(UIController ui, Transform canvas)
    {
        var panel = Panel("MenuPanel", canvas, Vector2.Zero);
        var t = panel.Transform;
        // The song list fills the panel; its header leaves the top clear for the stage, and the
        // controls built after it are drawn over it and take the pointer first. The title and the
        // round buttons sit in the list's header, so they scroll away with it instead of covering rows.
        var area = Fill("SongArea", t);
        var songs = SongList.SongListBuilder.Build(area, ui);
        var header = songs.topPanel!.Transform;
        var fit = panel.SceneObject.AddComponent<MenuColumn>();
        fit.column = area;
        fit.songs = songs;

        var coins = Rect("Coins", t, TopLeft, new Vector2(36, -48), new Vector2(380, 112));
        Image(coins, UiSprites.Pill, Color.White.WithAlpha(0.94f), raycast: true).BorderScale = 112f / UiSprites.Pill.Height;
        Image("CoinIcon", coins.Transform, UiSprites.Icon(UiIcon.Coin, 128, Palette.Gold), Color.White, Left, new Vector2(10, 0), new Vector2(92));
        ui.menuCoinText = Label("CoinAmount", coins.Transform, "0", 58, Palette.Ink, Left, new Vector2(116, 0), new Vector2(170, 92), TextAlignment.MiddleLeft);
        IconButton("MoreCoins", coins.Transform, Right, new Vector2(-12, 0), 88, Palette.Grass, UiIcon.Plus, ui.PressGetCoin);

        IconButton("Settings", t, TopRight, new Vector2(-36, -44), 120, Palette.Aqua, UiIcon.Gear, ui.PressSetting);

        // The header starts under the top bar (the list is clipped there): positions are from its top.
        Title("Title", header, "FLOATLINE", 136, Top, new Vector2(0, -10), new Vector2(760, 160));

        // Two columns of round buttons either side of the character, above the list's first row.
        const float x = 36, top = -190, step = 170, size = 120;
        RoundButton("Shop", header, TopLeft, new Vector2(x, top), size, Palette.Coral, UiIcon.Cart, ui.PressShop, "SHOP");
        var goals = RoundButton("Achievements", header, TopLeft, new Vector2(x, top - step), size, Palette.Gold, UiIcon.Trophy, ui.PressAchievement, "GOALS");
        RoundButton("MoreApps", header, TopRight, new Vector2(-x, top), size, Palette.Violet, UiIcon.Apps, ui.GetApp, "MORE");
        RoundButton("CoinVideo", header, TopRight, new Vector2(-x, top - step), size, Palette.Grass, UiIcon.Video, ui.PressWatchAds, "+200");

        var badge = Rect("Badge", goals.Transform, TopRight, new Vector2(12, 12), new Vector2(62, 62));
        Image(badge, UiSprites.Circle, Palette.Coral);
        Label("BadgeCount", badge.Transform, "0", 38, Color.White, Center, Vector2.Zero, new Vector2(56, 56));
        badge.SceneObject.SetActive(false);
        return (panel.SceneObject, badge.SceneObject);
    }
}
