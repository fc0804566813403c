using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI.Run;

/// <summary>
/// What the run panels offer for riding a track again: the ghost's gap and the practice banner on the
/// in-run display, the same-track and practice buttons on the result cards, the crash map on the
/// cards' and the pause card's progress bars, and the practice start picker.
/// </summary>
internal static class RideAgainPanels
{
    public static void AddToHud(UIController ui, Transform hud)
    {
        var gap = Rect("GhostGap", hud, Top, new Vector2(0, -292), new Vector2(480, 72));
        // Dark enough that the green (ahead) and coral (behind) readout stands out over a bright sky.
        Image(gap, UiSprites.Pill, Palette.Ink.WithAlpha(0.85f));
        ui.ghostGapText = Label("GhostGapText", gap.Transform, "GHOST: LEVEL", 40, Color.White, Center, Vector2.Zero, new Vector2(450, 64));
        ui.ghostGapText.Wrap = false;
        gap.SceneObject.SetActive(false);

        var banner = Rect("PracticeBanner", hud, Top, new Vector2(0, -380), new Vector2(860, 76));
        Image(banner, UiSprites.Pill, Palette.Violet);
        Label("PracticeBannerText", banner.Transform, "PRACTICE - NOTHING IS SAVED", 38, Color.White, Center, Vector2.Zero, new Vector2(830, 66)).Wrap = false;
        banner.SceneObject.SetActive(false);
        ui.practiceBanner = banner.SceneObject;
    }

    /// <summary>The row over Home and Replay: the same track again (with the ghost), practice, and watching this run.</summary>
    public static void AddToResultCard(UIController ui, Transform card, string name, Slider progressBar, bool won)
    {
        Button(name + "SameTrack", card, Bottom, new Vector2(-265, 236), new Vector2(290, 112), Palette.Violet, ui.PressSameTrack, "SAME TRACK", fontSize: 40);
        Button(name + "Practice", card, Bottom, new Vector2(30, 236), new Vector2(270, 112), Palette.AquaDeep, ui.PressPractice, "PRACTICE", fontSize: 40);
        // A live colour: grey reads as a button that cannot be pressed.
        Button(name + "Watch", card, Bottom, new Vector2(295, 236), new Vector2(230, 112), Palette.Coral, ui.PressWatch, "WATCH", fontSize: 40);
        var marks = Marks(progressBar);
        if (won) ui.winCrashMarks = marks;
        else ui.gameOverCrashMarks = marks;
    }

    public static void AddToPauseCard(UIController ui, Transform card)
    {
        ui.pauseProgress = MenuKit.Bar("PauseProgress", card, Center, new Vector2(0, -300), new Vector2(600, 26), Palette.Aqua);
        ui.pauseCrashMarks = Marks(ui.pauseProgress);
        Label("PauseCrashLegend", card, "RED MARKS: WHERE YOUR RUNS ENDED", 28, Palette.InkSoft, Center, new Vector2(0, -344), new Vector2(640, 38), bold: false);
    }

    private static CrashMarks Marks(Slider bar)
    {
        var marks = bar.SceneObject.AddComponent<CrashMarks>();
        marks.markSprite = UiSprites.White;
        marks.markColor = Palette.Coral;
        marks.markSize = new Vector2(8, 54);
        return marks;
    }

    /// <summary>
    /// The banner of a watched replay, over everything at the bottom of the screen. Nothing in it takes
    /// the pointer: the watched run's own taps must reach what they reached when it was ridden, so the
    /// watch hit-tests the stop button against the window's pointer itself.
    /// </summary>
    public static void BuildReplayBanner(UIController ui, Transform canvas)
    {
        var banner = Rect("ReplayBanner", canvas, Bottom, new Vector2(0, 70), new Vector2(820, 120));
        Image(banner, UiSprites.Pill, Palette.Shadow);
        Image("ReplayBannerIcon", banner.Transform, UiSprites.Icon(UiIcon.Play), Palette.Coral, MenuKit.Left, new Vector2(30, 0), new Vector2(72));
        Label("ReplayBannerText", banner.Transform, "REPLAY", 56, Color.White, MenuKit.Left, new Vector2(120, 0), new Vector2(300, 96), TextAlignment.MiddleLeft).Wrap = false;
        var stop = Rect("ReplayStop", banner.Transform, MenuKit.Right, new Vector2(-14, 0), new Vector2(330, 96));
        Image(stop, UiSprites.Pill, Palette.Coral);
        Label("ReplayStopText", stop.Transform, "STOP (ESC)", 44, Color.White, Center, Vector2.Zero, new Vector2(300, 80)).Wrap = false;
        banner.SceneObject.SetActive(false);
        ui.replayBanner = banner.SceneObject;
        ui.replayStop = stop.SceneObject;
    }

    public static void BuildPracticePanel(UIController ui, Transform canvas)
    {
        var panel = Fill("PracticePanel", canvas);
        Image(panel, UiSprites.White, UIController.blackTransparent, raycast: true);
        panel.SceneObject.SetActive(false);
        ui.practicePanel = panel.SceneObject;
        var card = Card("PracticeCard", panel.Transform, Center, new Vector2(0, 20), new Vector2(880, 1060));
        var t = card.Transform;
        Label("PracticeTitle", t, "PRACTICE", 110, Palette.Ink, Top, new Vector2(0, -50), new Vector2(800, 140));
        Label("PracticeNote", t, "START ANYWHERE - NOTHING IS SAVED", 40, Palette.InkSoft, Top, new Vector2(0, -190), new Vector2(800, 56), bold: false);
        ui.practiceLastCrash = Button("PracticeLastCrash", t, Top, new Vector2(0, -310), new Vector2(700, 120), Palette.Coral, ui.PressPracticeLastCrash, "FROM THE LAST CRASH", fontSize: 48).SceneObject;
        Label("PracticeTenthsCaption", t, "OR FROM", 40, Palette.InkSoft, Top, new Vector2(0, -432), new Vector2(600, 56), bold: false);
        for (int k = 0; k < 10; k++)
        {
            int tenth = k;
            var at = new Vector2((k % 5 - 2) * 156, -540 - (k / 5) * 140);
            Button($"PracticeFrom{k * 10}", t, Top, at, new Vector2(140, 120), Palette.Aqua, () => ui.PressPracticeFrom(tenth / 10f), $"{k * 10}%", fontSize: 40);
        }
        Button("PracticeBack", t, Bottom, new Vector2(0, 90), new Vector2(420, 130), Palette.Slate, ui.ClosePracticePanel, "BACK", UiIcon.ArrowLeft, fontSize: 52);
        // Built last of the run's panels, so it draws over the cards.
        BuildReplayBanner(ui, canvas);
    }
}
