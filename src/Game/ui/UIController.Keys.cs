using Floatline.Game.Core;
using System.Numerics;
using Floatline.Platform.Input;

namespace Floatline.Game.UI;

// Keyboard, gamepad and window focus on the desktop: Esc (pad east) closes the top panel or pauses,
// Space (pad start) taps to play and toggles pause, Enter (pad south) taps to play on the ready screen,
// and losing the window's focus or the sound device pauses a run, all through the same operations as
// the buttons.
public partial class UIController
{
    protected override void OnEnable()
    {
        Runtime.App.FocusLost += OnFocusLost;
        Runtime.Audio.DeviceLostDetected += OnFocusLost;
    }

    protected override void OnDisable()
    {
        Runtime.App.FocusLost -= OnFocusLost;
        Runtime.Audio.DeviceLostDetected -= OnFocusLost;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (CalibrationTakesKeys(input)) return;
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.PadEast)) OnEscape();
        else if (input.WasPressed(Key.Space) || input.WasPressed(Key.PadStart)) OnSpace();
        else if (input.WasPressed(Key.Enter) || input.WasPressed(Key.PadSouth)) OnConfirm();
        else Navigate(input);
    }

    // Arrows, W/S, the d-pad and Tab move the focus over the buttons on show; not while riding, when
    // the same keys steer.
    private void Navigate(InputState input)
    {
        var focus = Runtime.Ui.Focus;
        if (IsPlaying && !FrameShow.AnyOpen) { focus.Clear(); return; }
        if (input.WasPressed(Key.Tab)) focus.Next();
        else if (input.WasPressed(Key.Up) || input.WasPressed(Key.W) || input.WasPressed(Key.PadUp)) focus.Move(Vector2.UnitY);
        else if (input.WasPressed(Key.Down) || input.WasPressed(Key.S) || input.WasPressed(Key.PadDown)) focus.Move(-Vector2.UnitY);
        else if (input.WasPressed(Key.Left) || input.WasPressed(Key.PadLeft)) focus.Move(-Vector2.UnitX);
        else if (input.WasPressed(Key.Right) || input.WasPressed(Key.PadRight)) focus.Move(Vector2.UnitX);
    }

    private bool IsPlaying => isInPlay && GameManager.instance?.gameState == GameState.Playing;

    private void OnFocusLost()
    {
        if (IsPlaying && playPauseBtn is { ActiveSelf: true }) Pause();
    }

    private void OnEscape()
    {
        if (FrameShow.CloseTop()) return;
        if (folderBrowser is { IsOpen: true } browser) { browser.Close(); return; }
        if (Platform.Services.DailyRewards.DailyRewardCalendar.Instance is { panel.ActiveInHierarchy: true, closeButton: { } close })
        {
            close.Click();
            return;
        }
        if (getApp is { moreAppFull: { SceneObject.ActiveInHierarchy: true } full }) { full.OnButtonClose(); return; }
        if (getApp is { moreApp: { SceneObject.ActiveInHierarchy: true } list }) { list.OnButtonClose(); return; }
        if (notEnoughPanel is { SceneObject.ActiveSelf: true }) CloseNotEnoughPanel();
        else if (settingPanel is { ActiveSelf: true } && settingRect?.AnchoredPosition == Shown) PressCloseSetting();
        else if (isInPlay)
        {
            if (IsPlaying && playPauseBtn is { ActiveSelf: true }) Pause();
            else if (pausePanel is { ActiveSelf: true }) Resume();
        }
        else if (shopPanel is { ActiveSelf: true }) PressCloseShop();
        else if (achievementPanel is { ActiveSelf: true } && achievementRect?.AnchoredPosition == Shown) PressCloseAchievement();
    }

    private void OnSpace()
    {
        if (!isInPlay || FrameShow.AnyOpen) return;
        if (settingPanel is { ActiveSelf: true }) return;
        if (pausePanel is { ActiveSelf: true })
        {
            Resume();
            StartPlay();
        }
        else if (handButton is { ActiveInHierarchy: true }) StartPlay();
        else if (IsPlaying && playPauseBtn is { ActiveSelf: true }) Pause();
    }

    // Enter on the ready screen is the tap that starts; on panels the focused button takes it.
    private void OnConfirm()
    {
        if (Runtime.Ui.Focus.RingVisible && Runtime.Ui.Focus.Confirm()) return;
        if (!isInPlay || FrameShow.AnyOpen || settingPanel is { ActiveSelf: true }) return;
        if (pausePanel is { ActiveSelf: true }) return;
        if (handButton is { ActiveInHierarchy: true }) StartPlay();
    }
}
