using System.Numerics;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Services.DailyRewards;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The menu's daily-reward calendar with its claim panel on a canvas of its own. The calendar starts
/// switched off; the menu switches it on once the menu is up. Its buttons click like every button, and
/// closing the panel posts the coin change so the balance shows the prize.
/// </summary>
public static class DailyRewardPanel
{
    public static DailyRewardCalendar Build()
    {
        var root = new SceneObject("DailyReward");
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = 40;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var calendar = root.AddComponent<DailyRewardCalendar>();
        calendar.prizes = DailyPrizes.Week();

        var panel = Fill("DailyRewardPanel", root.Transform);
        Image(panel, UiSprites.White, Palette.Shadow, raycast: true);
        var card = Card("DailyCard", panel.Transform, Center, new Vector2(0, 60), new Vector2(820, 980));
        var t = card.Transform;
        // Narrow enough to clear the close button in the corner.
        Label("DailyTitle", t, "DAILY REWARD", 84, Palette.Ink, Top, new Vector2(0, -80), new Vector2(560, 120));
        calendar.dayText = Label("DailyDay", t, "DAY 1", 64, Palette.AquaDeep, Top, new Vector2(0, -205), new Vector2(600, 90));
        Image("DailyGift", t, UiSprites.Icon(UiIcon.Gift, 256), Palette.Coral, Center, new Vector2(0, 70), new Vector2(250));
        calendar.prizeText = Label("DailyPrize", t, "+50 COINS", 72, Palette.GoldDeep, Center, new Vector2(0, -125), new Vector2(700, 110));
        calendar.claimButton = Button("DailyClaim", t, Bottom, new Vector2(0, 90), new Vector2(480, 150), Palette.Grass, UiClick.Play, "CLAIM", UiIcon.Check, fontSize: 64);
        calendar.closeButton = IconButton("DailyClose", t, TopRight, new Vector2(-30, -30), 110, Palette.Coral, UiIcon.Close, UiClick.Play);
        calendar.PanelClosed += () => calendar.PostEvent(EventID.OnCoinChanged);
        calendar.panel = panel.SceneObject;
        panel.SceneObject.SetActive(false);

        calendar.Enabled = false;
        root.SetActive(true);
        return calendar;
    }
}
