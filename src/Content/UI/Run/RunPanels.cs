/*
 * Builds the screens of a run in code and leaves references to their parts on the UIController,
 * whose methods the buttons call. The builders run in turn on one canvas, and what is built later
 * draws over what was built before, so the order of calls is also the stacking order. Each panel
 * begins as a switched-off backdrop, and the lost and won results share one builder that hands its
 * parts back through out parameters. The fireworks are not on the canvas: they hang from an anchor
 * under the controller's own transform.
 */
using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Particles;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI.Run;

/// <summary>The panels of a run: the HUD, pause, the revive offer, game over, the win and the key bonus.</summary>
public static class RunPanels
{
    /// <summary>
    /// Meant to run once for a controller: a second call would add another set of objects to the
    /// canvas and point the controller's fields at those, leaving the first set behind.
    /// </summary>
    public static void Build(UIController ui, Transform canvas)
    {
        BuildPlayPanel(ui, canvas);
        BuildPausePanel(ui, canvas);
        BuildSaveMePanel(ui, canvas);
        ui.gameOverPanel = BuildResultPanel(ui, canvas, "GameOverPanel", "GAME OVER", Palette.Coral, out ui.gameOverImage, out ui.gameOverCoinText, out ui.bigStarsGameOver, out var lost);
        ui.gameOverCard = lost;
        // The literal name matters: BuildResultPanel compares it with "WinPanel" to choose the
        // field for the crash marks. Renamed only here, the win card's marks would replace the
        // game-over card's.
        ui.winPanel = BuildResultPanel(ui, canvas, "WinPanel", "COMPLETE!", Palette.GoldDeep, out ui.winImage, out ui.winCoinText, out ui.bigStarsWin, out var won);
        ui.winCard = won;
        BuildBonusPanel(ui, canvas);
        RideAgainPanels.BuildPracticePanel(ui, canvas);
        BuildFireworks(ui);
    }

    /// <summary>
    /// A plain white image over the whole canvas, so its colour alone decides the tint; callers
    /// that keep the image can change that later. With blocks set it takes the pointer, which keeps
    /// presses from reaching what lies beneath. The HUD passes false, as it only frames the running
    /// game.
    /// </summary>
    private static SceneObject Backdrop(string name, Transform canvas, out Image image, bool blocks)
    {
        var panel = Fill(name, canvas);
        image = Image(panel, UiSprites.White, UIController.whiteTransparent, raycast: blocks);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// The order of the parts matters within the HUD too: the tap area covers the coins, score, bar
    /// and keys, and the settings and pause buttons come after it so that they can still be
    /// pressed.
    /// </summary>
    private static void BuildPlayPanel(UIController ui, Transform canvas)
    {
        var panel = Backdrop("PlayPanel", canvas, out var playImage, blocks: false);
        ui.playPanel = panel;
        ui.playImage = playImage;
        var t = panel.Transform;

        // Coins of the run, top left.
        var coins = Rect("Coins", t, TopLeft, new Vector2(40, -48), new Vector2(300, 104));
        Image(coins, UiSprites.Pill, Palette.Shadow);
        Image("CoinIcon", coins.Transform, UiSprites.Icon(UiIcon.Coin), Palette.Gold, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(80));
        ui.playCoinsText = Label("PlayCoinsText", coins.Transform, "0", 56, Color.White, new Vector2(0, 0.5f), new Vector2(104, 0), new Vector2(180, 90), TextAlignment.MiddleLeft);

        // Score, top centre.
        var scoreBack = Rect("ScoreBack", t, Top, new Vector2(0, -40), new Vector2(360, 140));
        Image(scoreBack, UiSprites.Pill, Palette.Shadow);
        ui.scoreText = Label("ScoreText", scoreBack.Transform, "0", 96, Color.White, Center, Vector2.Zero, new Vector2(340, 130));

        // Progress bar with its three stars.
        var bar = Rect("StarSlider", t, Top, new Vector2(0, -222), new Vector2(760, 34));
        Image(bar, UiSprites.Pill, Color.White.WithAlpha(0.55f));
        var fill = Fill("Fill", bar.Transform);
        Image(fill, UiSprites.Pill, Palette.Gold);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The bar only shows progress, so the player must not be able to drag it.
        slider.Interactable = false;
        // Runs ChangeStar whenever the value changes. The star images are assigned further down,
        // so nothing may move the slider before this method has filled them in.
        slider.ValueChanged += _ => ui.ChangeStar();
        ui.starSlider = slider;
        ui.yellowStar = UiSprites.Icon(UiIcon.Star, 128, Palette.Gold);
        ui.grayStar = UiSprites.Icon(UiIcon.Star, 128, Palette.Slate);
        ui.stars = new Image[3];
        // Fractions of the bar's width, used as anchors: on the 760 wide bar about 251, 502 and
        // 760. They only place the stars; changing them does not change when a star is earned.
        float[] at = { 0.33f, 0.66f, 1f };
        for (int i = 0; i < 3; i++)
        {
            var star = Image($"Star{i}", bar.Transform, ui.grayStar, Color.White, new Vector2(at[i], 0.5f), Vector2.Zero, new Vector2(84));
            ui.stars[i] = star;
        }

        // Keys held, top right under the pause button.
        ui.yellowKey = UiSprites.Icon(UiIcon.Key, 128, Palette.Gold);
        ui.grayKey = UiSprites.Icon(UiIcon.Key, 128, Palette.Slate);
        ui.keys = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Key 0 is the leftmost: the offsets from the right edge are -200, -120 and -40, so
            // the last key lines up with the right side of the corner buttons, and keys 70 wide
            // stand 10 apart.
            var key = Image($"Key{i}", t, ui.grayKey, Color.White, TopRight, new Vector2(-40 - (2 - i) * 80, -300), new Vector2(70));
            ui.keys[i] = key;
        }

        // Combo captions, upper middle.
        SceneObject Caption(string name, string text, Color color)
        {
            // One line that shrinks to fit well inside the narrowest window, with room for its punch.
            var label = Label(name, t, text, 120, color, Center, new Vector2(0, 430), new Vector2(820, 170));
            label.Wrap = false;
            label.SceneObject.SetActive(false);
            return label.SceneObject;
        }
        // The six captions share one spot and start switched off, so showing one means hiding the
        // one before it, or the words overlap.
        ui.missText = Caption("MissText", "MISS", Palette.Coral);
        ui.goodText = Caption("GoodText", "GOOD", Palette.Grass);
        ui.verygoodText = Caption("VeryGoodText", "VERY GOOD!", Palette.Aqua);
        ui.greatText = Caption("GreatText", "GREAT!", Palette.Violet);
        ui.excellentText = Caption("ExcellentText", "EXCELLENT!", Palette.GoldDeep);
        ui.perfectText = Caption("PerfectText", "PERFECT!", Palette.Gold);

        // Tap to play: the whole screen is the button; the hand sways over it.
        var hand = Fill("HandButton", t);
        // Zero alpha keeps the area unseen, while the raycast flag still lets it take the tap.
        // Removing the image because it shows nothing would leave the button without its target
        // graphic.
        var handFace = Image(hand, UiSprites.White, Color.White.WithAlpha(0f), raycast: true);
        var handButton = hand.SceneObject.AddComponent<Button>();
        handButton.TargetGraphic = handFace;
        handButton.PressedTint = Color.White;
        handButton.AddClickListener(ui.StartPlay);
        // The prompt, the help line and the hand are children of this object, so switching it off
        // hides them all and ends the tap area with them. The help line and hand are also kept
        // separately, so each can be hidden alone.
        ui.handButton = hand.SceneObject;
        var tapBack = Rect("TapBack", hand.Transform, Bottom, new Vector2(0, 330), new Vector2(620, 120));
        Image(tapBack, UiSprites.Pill, Palette.Shadow);
        Label("TapText", tapBack.Transform, "TAP TO PLAY", 64, Color.White, Center, Vector2.Zero, new Vector2(580, 110));
        var help = Rect("HelpLine", hand.Transform, Bottom, new Vector2(0, 200), new Vector2(900, 96));
        Image(help, UiSprites.Pill, Palette.Shadow);
        Label("HelpText", help.Transform, "DRAG, ARROWS OR A/D TO STEER - SPACE PAUSES", 40, Color.White, Center, Vector2.Zero, new Vector2(860, 80)).Wrap = false;
        ui.helpLine = help.SceneObject;
        var handImage = Image("HandImage", hand.Transform, UiSprites.Icon(UiIcon.Hand, 192), Color.White, Bottom, new Vector2(0, 560), new Vector2(200));
        ui.handImage = handImage.SceneObject;

        // Settings before the first tap, pause while playing: same corner, on top of the tap area.
        ui.playSettingBtn = IconButton("PlaySettingBtn", t, TopRight, new Vector2(-40, -48), 116, Palette.AquaDeep, UiIcon.Gear, ui.PressSetting).SceneObject;
        ui.playPauseBtn = IconButton("PlayPauseBtn", t, TopRight, new Vector2(-40, -48), 116, Palette.AquaDeep, UiIcon.Pause, ui.Pause).SceneObject;
        // Pause has the same corner, offset and size as settings and is built after it, so it
        // would cover it completely. It starts off, and the two have to be swapped when play
        // begins.
        ui.playPauseBtn.SetActive(false);
        RideAgainPanels.AddToHud(ui, t);
    }

    private static void BuildPausePanel(UIController ui, Transform canvas)
    {
        var panel = Backdrop("PausePanel", canvas, out var image, blocks: true);
        ui.pausePanel = panel;
        ui.pauseImage = image;
        // Tall enough for the run's progress and its crash marks under the buttons.
        var card = Card("PauseCard", panel.Transform, Center, new Vector2(0, 40), new Vector2(760, 860));
        Label("PauseTitle", card.Transform, "PAUSED", 110, Palette.Ink, Top, new Vector2(0, -60), new Vector2(680, 150));
        Button("ResumeButton", card.Transform, Center, new Vector2(0, 40), new Vector2(560, 150), Palette.Grass, ui.Resume, "RESUME", UiIcon.Play, fontSize: 64);
        Button("PauseHomeButton", card.Transform, Center, new Vector2(0, -170), new Vector2(560, 150), Palette.Aqua, ui.PressHome, "HOME", UiIcon.Home, fontSize: 64);
        RideAgainPanels.AddToPauseCard(ui, card.Transform);
    }

    private static void BuildSaveMePanel(UIController ui, Transform canvas)
    {
        var panel = Backdrop("SaveMePanel", canvas, out var image, blocks: true);
        // Replaces the backdrop's starting tint with a fixed dark one. The image is not handed to
        // the controller, unlike the pause panel's.
        image.Color = Palette.Shadow;
        ui.saveMePanel = panel;
        var t = panel.Transform;
        Label("SaveMeTitle", t, "SAVE ME?", 130, Color.White, Center, new Vector2(0, 560), new Vector2(900, 180));
        Image("RingBack", t, UiSprites.Ring, Color.White.WithAlpha(0.35f), Center, new Vector2(0, 160), new Vector2(520));
        // Lies exactly over the pale ring, which shows through wherever the gold one has been
        // emptied. Keep the position and size of both the same.
        var ring = Image("CountDownImage", t, UiSprites.Ring, Palette.Gold, Center, new Vector2(0, 160), new Vector2(520));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // Starts full; the controller runs the countdown by lowering this through countDownImage.
        ring.FillAmount = 1f;
        ui.countDownImage = ring;
        IconButton("ReviveButton", t, Center, new Vector2(0, 160), 330, Palette.Grass, UiIcon.Video, ui.Revive);
        var hint = Rect("ReviveHint", t, Center, new Vector2(0, -170), new Vector2(880, 96));
        Image(hint, UiSprites.Pill, Palette.Shadow);
        Label("ReviveText", hint.Transform, "WATCH A VIDEO TO KEEP GOING", 46, Color.White, Center, Vector2.Zero, new Vector2(840, 80));
        var noThanks = Button("NoThanksBtn", t, Center, new Vector2(0, -420), new Vector2(460, 120), Palette.Slate, ui.NoThanks, "NO THANKS", fontSize: 54);
        // Hidden at first, so the panel opens with the video as its only choice until the
        // controller switches this button on through noThanksBtn.
        noThanks.SceneObject.SetActive(false);
        ui.noThanksBtn = noThanks.SceneObject;
    }

    /// <summary>
    /// Parts that belong to one run's result, such as score, best, progress and earned coins, go on
    /// the ResultCard component. The backdrop, the coin balance and the big stars go back to the
    /// caller, which stores them in the controller's fields for a loss or a win. The name prefixes
    /// the children's names, which keeps the two cards apart in the scene.
    /// </summary>
    private static SceneObject BuildResultPanel(UIController ui, Transform canvas, string name, string title, Color titleColor,
        out Image? backdrop, out Text? coinText, out Image[] bigStars, out ResultCard card)
    {
        var panel = Backdrop(name, canvas, out var image, blocks: true);
        backdrop = image;
        var cardRect = Card(name + "Card", panel.Transform, Center, new Vector2(0, 20), new Vector2(880, ResultCardHeight));
        var t = cardRect.Transform;
        card = cardRect.SceneObject.AddComponent<ResultCard>();
        Label(name + "Title", t, title, 120, titleColor, Top, new Vector2(0, -50), new Vector2(820, 150));
        // Both calls set these two shared sprites, asking for the same icon, size and colours each
        // time, so the second call changes nothing in how they look.
        ui.bigYellowStar = UiSprites.Icon(UiIcon.Star, 256, Palette.Gold);
        ui.bigGrayStar = UiSprites.Icon(UiIcon.Star, 256, Palette.CardEdge);
        bigStars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and raised: it spans 180 to 390 below the card's top, the
            // outer ones 210 to 380. The score caption begins at 430, so there are 40 units to
            // spare.
            float lift = i == 1 ? 30 : 0;
            var star = Image($"{name}BigStar{i}", t, ui.bigGrayStar, Color.White, Top, new Vector2((i - 1) * 230, -210 + lift), new Vector2(i == 1 ? 210 : 170));
            bigStars[i] = star;
        }

        // This run's score, big, with the best (or the new-best badge) under it.
        Label(name + "ScoreCaption", t, "SCORE", 44, Palette.InkSoft, Top, new Vector2(0, -430), new Vector2(400, 56));
        card.scoreText = Label(name + "Score", t, "0", 120, Palette.Ink, Top, new Vector2(0, -484), new Vector2(760, 136));
        card.bestText = Label(name + "Best", t, "BEST 0", 50, Palette.InkSoft, Top, new Vector2(0, -630), new Vector2(700, 70));
        var badge = Rect(name + "NewBest", t, Top, new Vector2(0, -624), new Vector2(420, 86));
        Image(badge, UiSprites.Pill, Palette.Coral);
        Label(name + "NewBestText", badge.Transform, "NEW BEST!", 54, Color.White, Center, Vector2.Zero, new Vector2(380, 76));
        // The badge lies over the best line, 624 to 710 below the top against 630 to 700. It
        // starts off, and only one of the two should show.
        badge.SceneObject.SetActive(false);
        card.newBest = badge.SceneObject;

        // How far down the slide the run got.
        card.progressBar = MenuKit.Bar(name + "Progress", t, Top, new Vector2(0, -742), new Vector2(700, 30), Palette.Aqua);
        card.progressText = Label(name + "ProgressText", t, "0% OF THE SLIDE", 42, Palette.InkSoft, Top, new Vector2(0, -784), new Vector2(700, 56), bold: false);

        // Coins: what this run earned, and the balance now.
        var coins = Rect(name + "Coins", t, Top, new Vector2(0, -870), new Vector2(700, 120));
        // The 120 repeats the height of the rectangle above and has to follow it.
        Image(coins, UiSprites.Pill, Palette.CardEdge).BorderScale = 120f / UiSprites.Pill.Height;
        Image(name + "CoinIcon", coins.Transform, UiSprites.Icon(UiIcon.Coin), Palette.Gold, MenuKit.Left, new Vector2(16, 0), new Vector2(90));
        card.earnedText = Label(name + "Earned", coins.Transform, "+0", 64, Palette.GoldDeep, MenuKit.Left, new Vector2(120, 0), new Vector2(250, 100), TextAlignment.MiddleLeft);
        Label(name + "TotalCaption", coins.Transform, "TOTAL", 32, Palette.InkSoft, MenuKit.Right, new Vector2(-40, 26), new Vector2(260, 40), TextAlignment.MiddleRight, bold: false);
        coinText = Label(name + "CoinText", coins.Transform, "0", 50, Palette.Ink, MenuKit.Right, new Vector2(-40, -16), new Vector2(260, 60), TextAlignment.MiddleRight);

        Button(name + "Home", t, Bottom, new Vector2(-210, 80), new Vector2(330, 140), Palette.Aqua, ui.PressHome, "HOME", UiIcon.Home, fontSize: 56);
        Button(name + "Replay", t, Bottom, new Vector2(190, 80), new Vector2(370, 140), Palette.Grass, ui.PressReplay, "REPLAY", UiIcon.Replay, fontSize: 56);
        // Has to come after the progress bar is made, because the crash marks are added to that
        // bar's object.
        RideAgainPanels.AddToResultCard(ui, t, name, card.progressBar, won: name == "WinPanel");
        return panel;
    }

    /// <summary>
    /// The texts and coins are placed from the card's top and the buttons from its bottom, so this
    /// height sets the gap between them. The coins end 990 below the top; the SAME TRACK row
    /// reaches 348 above the bottom, which is 1032 below the top. That leaves 42, and a card
    /// shorter by more than this would make them overlap.
    /// </summary>
    public const float ResultCardHeight = 1380;

    private static void BuildBonusPanel(UIController ui, Transform canvas)
    {
        var panel = Backdrop("BonusPanel", canvas, out var image, blocks: true);
        ui.bonusPanel = panel;
        ui.bonusImage = image;
        var card = Card("BonusCard", panel.Transform, Center, new Vector2(0, 40), new Vector2(920, 1180));
        Label("BonusTitle", card.Transform, "BONUS!", 120, Palette.GoldDeep, Top, new Vector2(0, -70), new Vector2(820, 160));
        // Only the frame and title are made here; the boxes are left to BonusBoxes. It is given
        // Runtime.Current, so the game's runtime must already be the current one when the panels
        // are built.
        Bonus.BonusBoxes.Build(Runtime.Current, ui, panel, card.Transform);
    }

    private static void BuildFireworks(UIController ui)
    {
        var anchor = new SceneObject("Fireworks", ui.Transform);
        anchor.AddComponent<ViewAnchor>();
        // Makes one burst that stays still until something plays it. The offset is in the anchor's
        // space, so the bursts keep their arrangement wherever the anchor goes. Each particle
        // fades to nothing and shrinks from 0.3 to 0.1 over its life, so it does not vanish
        // abruptly.
        ParticleEffect Burst(string name, Vector3 offset, Color color, int count)
        {
            var obj = new SceneObject(name, anchor.Transform);
            obj.Transform.LocalPosition = offset;
            obj.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            var effect = obj.AddComponent<ParticleEffect>();
            effect.PlayOnEnable = false;
            effect.Bursts.Add(new ParticleBurst
            {
                Count = count, Lifetime = 1.6f, Speed = 3.6f, SpeedJitter = 1.4f, Spread = 180f, Gravity = -2.2f,
                StartColor = color, EndColor = color.WithAlpha(0f), StartSize = 0.3f, EndSize = 0.1f,
            });
            // Comes after the burst is added; called earlier, it would find an effect with no
            // bursts.
            effect.Reserve();
            return effect;
        }
        ui.firework1 = Burst("Firework1", new Vector3(-2.2f, 2.4f, 0), Palette.Coral, 140);
        ui.firework2 = Burst("Firework2", new Vector3(2.2f, 2.6f, 0), Palette.Aqua, 140);
        // Ordered left to right like the big stars on the result cards, with the middle burst
        // likewise higher, so an index means the same place in both.
        ui.starFirework = new[]
        {
            Burst("StarBurst0", new Vector3(-1.3f, 1.9f, 0), Palette.Gold, 60),
            Burst("StarBurst1", new Vector3(0f, 2.2f, 0), Palette.Gold, 60),
            Burst("StarBurst2", new Vector3(1.3f, 1.9f, 0), Palette.Gold, 60),
        };
    }
}
