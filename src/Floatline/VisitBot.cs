using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Meta;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Services.Ads;
using Floatline.Platform.Services.DailyRewards;
using Floatline.Platform.UI;

namespace Floatline;

/// <summary>
/// The autoplay player for a whole visit, through the real interface and only by touching the screen:
/// in the menu it presses play on the current song; in the run it hands over to the riding bot; at a hit
/// it watches the revive video or declines (a seeded choice); on the result it waits for the stars and
/// presses Home; it takes the daily prize and plays the key bonus (opening boxes with its keys); it quits
/// once the menu is back. A screen it cannot move on (a button that does not answer, one that never
/// comes) ends the visit as failed, with the reason in <see cref="FailureReason"/>.
/// </summary>
internal sealed class VisitBot
{
    /// <summary>Longest the bot stays on one screen (other than the ride) before it gives the visit up, in seconds of game time.</summary>
    public const double StuckSeconds = 30;
    /// <summary>Taps on the same control, with the screen unchanged, before the bot says it does not answer.</summary>
    public const int TapsBeforeGivingUp = 3;

    private readonly Runtime _runtime;
    private readonly UiDriver _driver;
    private readonly AutoplayBot _rider;
    private readonly GameRandom _choices;
    private string _screen = "";
    private double _screenSince;
    private string _waitingFor = "";
    private SceneObject? _lastTapped;
    private int _sameTaps;
    private double _offerSince = double.NaN;
    private bool _offerDecided, _offerRevive;
    private bool _runOver;

    /// <summary>Share of revive offers the bot takes (it watches the video); it declines the rest.</summary>
    private readonly float _reviveChance;

    /// <param name="steers">False for a rider that never steers (tests that need hits).</param>
    public VisitBot(Runtime runtime, int seed, bool steers = true, float reviveChance = 0.75f)
    {
        _runtime = runtime;
        _driver = new UiDriver(runtime);
        _rider = new AutoplayBot(runtime, _driver) { Steers = steers };
        _choices = new GameRandom(seed ^ 0x5eed);
        _reviveChance = reviveChance;
    }

    /// <summary>Why the visit could not go on, or none while it goes well.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Sets the finger for the coming frame; call once before each tick.</summary>
    public void BeforeFrame()
    {
        if (FailureReason is not null) return;
        // A tap under way plays out first; a new decision's first step goes out this frame.
        if (!_driver.Busy) Decide();
        if (FailureReason is null) _driver.BeforeFrame();
    }

    private void Decide()
    {
        var input = _runtime.Input;
        double now = _runtime.Clock.RealTime;

        // A full-screen video: watch it to the end, then press its close button.
        if (_runtime.Services.TryGet<ScreenAdPresenter>(out var screenAds) && screenAds.Current is { } video)
        {
            if (!On("a video", "its end", now)) return;
            var screen = input.ScreenSize;
            if (video.Ended)
            {
                var close = ScreenAdPresenter.CloseButtonRect(screen.X, screen.Y);
                screenAds.PressAt(close.X + close.Width / 2, close.Y + close.Height / 2, screen.X, screen.Y);
            }
            return;
        }
        // The game itself gave up (a song it cannot play): the visit ends with its reason.
        if (RunReport.Current.Error is { } gameError)
        {
            Fail(gameError);
            return;
        }
        var ui = UIController.instance;
        if (ui is null || ui.IsDestroyed || ui.loadingPanel is { ActiveSelf: true })
        {
            input.SetPointer(false, input.PointerPosition);
            On("the loading screen", "the next scene", now);
            return;
        }

        if (TopNoticeButton() is { } notice)
        {
            if (On("a notice", "its button to answer", now)) TapOrFail(notice, "the notice's button");
            return;
        }
        if (DailyRewardCalendar.Instance is { panel: { ActiveInHierarchy: true } daily } calendar)
        {
            // Take the day's prize, then close the calendar.
            string button = calendar.CanClaimToday ? "DailyClaim" : "DailyClose";
            if (On("the daily reward", button, now)) TapNamed(daily, button);
            return;
        }
        if (ui.bonusPanel is { ActiveSelf: true } bonus)
        {
            PlayBonus(bonus, now);
            return;
        }
        if (ActiveResult(ui) is { } result)
        {
            _runOver = true;
            // Let the big stars light (one a second) before leaving.
            if (On("the result", result.Name + "Home", now) && now - _screenSince > 3.5) TapNamed(result, result.Name + "Home");
            return;
        }

        if (ui.saveMePanel is { ActiveSelf: true })
        {
            if (On("the revive offer", "a choice to answer", now)) HandleReviveOffer(ui, now);
            return;
        }
        _offerSince = double.NaN;
        _offerDecided = false;

        var gm = GameManager.instance;
        // Revived: the hand is back; tapping it carries on the run.
        if (gm?.gameState == GameState.WaitingContinue && ui.handButton is { ActiveInHierarchy: true } hand)
        {
            if (On("the revived run", "the hand to answer", now)) TapOrFail(hand, "the hand button", settleFrames: 0);
            return;
        }

        if (_runtime.Scenes.ActiveIndex == (int)SceneIndex.Menu && ui.menuPanel is { ActiveSelf: true })
        {
            if (_runOver) { _runtime.App.Quit(); return; }
            if (On("the menu", "a play button", now)) PressPlayOnCurrentSong();
            return;
        }
        if (gm is not null && _runtime.Scenes.ActiveIndex == (int)SceneIndex.Play)
        {
            // The ride lasts the song; past it, a run that does not end is stuck too.
            double allowance = gm.gameState == GameState.Playing ? (gm.curMap?.audioClip?.Length ?? 0) + StuckSeconds : StuckSeconds;
            if (!On(RunScreen(gm.gameState), "the run to move on", now, allowance)) return;
            _rider.BeforeFrame();
            return;
        }
        On("a screen the bot does not know", "anything it can press", now);
    }

    private GameState _runScreenState = (GameState)(-1);
    private string _runScreen = "";

    // The run's screen name by its state, built when the state changes rather than every frame.
    private string RunScreen(GameState state)
    {
        if (state != _runScreenState) (_runScreenState, _runScreen) = (state, $"the run ({state})");
        return _runScreen;
    }

    /// <summary>
    /// Notes the screen the bot is on; false (and the visit failed) once it has stayed there longer than
    /// <paramref name="allowance"/> seconds (default <see cref="StuckSeconds"/>).
    /// </summary>
    private bool On(string screen, string waitingFor, double now, double allowance = StuckSeconds)
    {
        if (screen != _screen)
        {
            _screen = screen;
            _screenSince = now;
            _lastTapped = null;
            _sameTaps = 0;
        }
        _waitingFor = waitingFor;
        if (now - _screenSince <= allowance) return true;
        Fail($"the visit was stuck on {_screen} for {allowance:0} s waiting for {_waitingFor}");
        return false;
    }

    private void Fail(string reason)
    {
        FailureReason = reason;
        _runtime.Input.SetPointer(false, UiDriver.OffScreen);
        _runtime.App.Quit();
    }

    /// <summary>Taps a control a player would tap; one that cannot be reached, or was tapped in vain too often, fails the visit.</summary>
    /// <param name="settleFrames">Frames to leave the interface to answer before the bot looks again (none in a run, where the rider must be steered at once).</param>
    private void TapOrFail(SceneObject target, string what, int settleFrames = 20)
    {
        if (!_driver.Answers(target))
        {
            // Give a control that is still arriving (sliding in, fading up) a moment before calling it dead.
            if (_runtime.Clock.RealTime - _screenSince > 2.0) Fail($"{what} on {_screen} does not take a tap (covered, off screen or switched off)");
            return;
        }
        if (ReferenceEquals(target, _lastTapped)) _sameTaps++;
        else
        {
            _lastTapped = target;
            _sameTaps = 1;
        }
        if (_sameTaps > TapsBeforeGivingUp)
        {
            Fail($"{what} on {_screen} did not answer {TapsBeforeGivingUp} taps");
            return;
        }
        _driver.Tap(target);
        _driver.Wait(settleFrames);
    }

    private void TapNamed(SceneObject root, string name, int settleFrames = 20)
    {
        if (_driver.Find(name, root) is { } target) TapOrFail(target, name, settleFrames);
    }

    /// <summary>The key bonus as a player plays it: open closed boxes while keys last, then decline more keys or close.</summary>
    private void PlayBonus(SceneObject panel, double now)
    {
        if (!On("the key bonus", "a box, No thanks or Close", now)) return;
        var bonus = panel.GetComponent<BonusController>();
        if (bonus?.closeButton is { ActiveInHierarchy: true } close) { TapOrFail(close, "the bonus's Close button"); return; }
        if (bonus?.noThanksButton is { ActiveInHierarchy: true } noThanks) { TapOrFail(noThanks, "the bonus's No thanks button"); return; }
        var closed = panel.GetComponentsInChildren<BonusButton>().Where(b => !b.isOpen && _driver.Answers(b.SceneObject)).ToList();
        if (closed.Count > 0) TapOrFail(closed[_choices.Range(0, closed.Count)].SceneObject, "a bonus box");
    }

    private void HandleReviveOffer(UIController ui, double now)
    {
        if (double.IsNaN(_offerSince)) _offerSince = now;
        if (!_offerDecided)
        {
            _offerDecided = true;
            _offerRevive = _choices.Range(0f, 1f) < _reviveChance;
            if (_offerRevive)
            {
                TapNamed(ui.saveMePanel!, "ReviveButton", settleFrames: 0);
                return;
            }
        }
        // Declined, or the video did not come: the no-thanks button shows after two seconds.
        if (now - _offerSince > 2.2 && ui.noThanksBtn is { ActiveInHierarchy: true } noThanks && !_offerRevive) TapOrFail(noThanks, "No thanks", settleFrames: 0);
        else if (now - _offerSince > 3.2 && ui.noThanksBtn is { ActiveInHierarchy: true } late) TapOrFail(late, "No thanks", settleFrames: 0);
    }

    private void PressPlayOnCurrentSong()
    {
        int current = Game.Core.Progress.Of(_runtime).CurrentSong;
        SceneObject? fallback = null;
        foreach (var row in _runtime.FindAll<Song>())
        {
            if (row.playButton is not { ActiveInHierarchy: true } play || !_driver.OnScreen(play)) continue;
            if (row.curMap?.id == current)
            {
                TapOrFail(play, $"the play button of song {current}");
                return;
            }
            fallback ??= play;
        }
        // The row is not on screen (or not unlocked): start the first unlocked song that is.
        if (fallback is not null) TapOrFail(fallback, "a song's play button");
    }

    private static SceneObject? ActiveResult(UIController ui) =>
        ui.winPanel is { ActiveSelf: true } ? ui.winPanel : ui.gameOverPanel is { ActiveSelf: true } ? ui.gameOverPanel : null;

    /// <summary>The no/yes/ok button of a pop-up (notice, rate) on the shared frame canvas, if one is open.</summary>
    private static SceneObject? TopNoticeButton()
    {
        var canvas = FrameShow.canvasFrame;
        if (canvas is null || canvas.IsDestroyed) return null;
        foreach (var panel in canvas.GetComponentsInChildren<PanelConfirm>())
        {
            var button = panel.btnNo ?? panel.btnYes ?? panel.btnClose;
            if (button is { IsActiveAndEnabled: true }) return button.SceneObject;
        }
        return null;
    }
}
