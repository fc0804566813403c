using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Services.DailyRewards;
using Floatline.Platform.UI;

namespace Floatline;

/// <summary>
/// The autoplay player for a whole visit, through the real interface and only by touching the screen:
/// in the menu it presses play on the current song; in the run it hands over to the riding bot; at a hit
/// it watches the revive video or declines (a seeded choice); on the result it waits for the stars,
/// presses Home, and quits once the menu is back.
/// </summary>
internal sealed class VisitBot
{
    private readonly Runtime _runtime;
    private readonly AutoplayBot _rider;
    private readonly GameRandom _choices;
    private readonly float _reviveChance;
    private int _tapFrames;
    private Vector2 _tapAt;
    private double _resultSince = double.NaN;
    private double _offerSince = double.NaN;
    private bool _offerDecided, _offerRevive;
    private bool _runOver;

    public VisitBot(Runtime runtime, int seed, float reviveChance = 0.75f)
    {
        _runtime = runtime;
        _rider = new AutoplayBot(runtime, quitWhenOver: false);
        _choices = new GameRandom(seed ^ 0x5eed);
        _reviveChance = reviveChance;
    }

    /// <summary>Revive videos the bot asked for, and offers it declined.</summary>
    public int Revives { get; private set; }
    public int Declines { get; private set; }

    /// <summary>Sets the finger for the coming frame; call once before each tick.</summary>
    public void BeforeFrame()
    {
        var input = _runtime.Input;
        if (_tapFrames > 0)
        {
            if (--_tapFrames == 0) input.SetPointer(false, _tapAt);
            else input.SetPointer(true, _tapAt);
            return;
        }
        // A full-screen video: watch it to the end, then press its close button.
        if (_runtime.Services.TryGet<Platform.Services.Ads.ScreenAdPresenter>(out var screenAds) && screenAds.Current is { } video)
        {
            var screen = input.ScreenSize;
            if (video.Ended)
            {
                var close = Platform.Services.Ads.ScreenAdPresenter.CloseButtonRect(screen.X, screen.Y);
                screenAds.PressAt(close.X + close.Width / 2, close.Y + close.Height / 2, screen.X, screen.Y);
            }
            return;
        }
        var ui = UIController.instance;
        if (ui is null || ui.IsDestroyed || ui.loadingPanel is { ActiveSelf: true })
        {
            input.SetPointer(false, input.PointerPosition);
            return;
        }
        double now = _runtime.Clock.RealTime;

        if (TopNoticeButton() is { } notice) { Tap(notice); return; }
        if (DailyRewardCalendar.Instance is { panel: { ActiveInHierarchy: true } daily } calendar)
        {
            // Take the day's prize, then close the calendar.
            TapNamed(daily, calendar.CanClaimToday ? "DailyClaim" : "DailyClose");
            return;
        }
        if (ui.bonusPanel is { ActiveSelf: true }) { TapNamed(ui.bonusPanel, "BonusClose"); return; }
        if (ActiveResult(ui) is { } result)
        {
            _runOver = true;
            if (double.IsNaN(_resultSince)) _resultSince = now;
            // Let the big stars light (one a second) before leaving.
            if (now - _resultSince > 3.5) TapNamed(result, result.Name + "Home");
            return;
        }
        _resultSince = double.NaN;

        if (ui.saveMePanel is { ActiveSelf: true })
        {
            HandleReviveOffer(ui, now);
            return;
        }
        _offerSince = double.NaN;
        _offerDecided = false;

        // Revived: the hand is back; tapping it carries on the run.
        if (GameManager.instance?.gameState == GameState.WaitingContinue && ui.handButton is { ActiveInHierarchy: true } hand)
        {
            Tap(hand);
            return;
        }

        if (_runtime.Scenes.ActiveIndex == (int)SceneIndex.Menu && ui.menuPanel is { ActiveSelf: true })
        {
            if (_runOver) { _runtime.App.Quit(); return; }
            PressPlayOnCurrentSong();
            return;
        }
        _rider.BeforeFrame();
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
                Revives++;
                TapNamed(ui.saveMePanel!, "ReviveButton");
                return;
            }
            Declines++;
        }
        // Declined, or the video did not come: the no-thanks button shows after two seconds.
        if (now - _offerSince > 2.2 && ui.noThanksBtn is { ActiveInHierarchy: true } noThanks && !_offerRevive) Tap(noThanks);
        else if (now - _offerSince > 3.2 && ui.noThanksBtn is { ActiveInHierarchy: true } late) Tap(late);
    }

    private void PressPlayOnCurrentSong()
    {
        int current = _runtime.Store.GetInt("CurrentSong");
        foreach (var row in _runtime.FindAll<Song>())
        {
            if (row.curMap?.id != current || row.playButton is not { ActiveInHierarchy: true } play) continue;
            if (OnScreen(play))
            {
                Tap(play);
                return;
            }
        }
        // The row is not on screen (or not unlocked): start the first unlocked song that is.
        foreach (var row in _runtime.FindAll<Song>())
            if (row.playButton is { ActiveInHierarchy: true } play && OnScreen(play))
            {
                Tap(play);
                return;
            }
    }

    private static SceneObject? ActiveResult(UIController ui) =>
        ui.winPanel is { ActiveSelf: true } ? ui.winPanel : ui.gameOverPanel is { ActiveSelf: true } ? ui.gameOverPanel : null;

    /// <summary>The yes/ok button of a pop-up (notice, rate) on the shared frame canvas, if one is open.</summary>
    private SceneObject? TopNoticeButton()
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

    private void TapNamed(SceneObject root, string name)
    {
        if (Find(root.Transform, name) is { ActiveInHierarchy: true } target) Tap(target);
    }

    /// <summary>Down for one frame, up the next; a finger still down from steering is lifted first, so the tap begins on the button.</summary>
    private void Tap(SceneObject target)
    {
        _tapAt = Centre(target);
        if (_runtime.Input.PointerDown)
        {
            _runtime.Input.SetPointer(false, new Vector2(-10000f, -10000f));
            _tapFrames = 3;
            return;
        }
        _tapFrames = 2;
        _runtime.Input.SetPointer(true, _tapAt);
    }

    private bool OnScreen(SceneObject obj)
    {
        var at = Centre(obj);
        var screen = _runtime.Input.ScreenSize;
        return at.X > 0 && at.Y > 0 && at.X < screen.X && at.Y < screen.Y;
    }

    private static Vector2 Centre(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect is null) return Vector2.Zero;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    private static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        foreach (var child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
