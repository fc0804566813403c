/*
 * Drives the audio offset through the menu's own buttons and checks that the stored milliseconds,
 * the label and the song clock agree. Menu supplies a runtime with the settings already open, and
 * Click finds a button by its object name and runs one frame so the effect can be read.
 */
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Input;
using Floatline.Platform.UI;

namespace Floatline.Content.Tests;

/// <summary>The settings' audio offset rows and the tap calibration screen, as the menu builds them.</summary>
public class AudioOffsetSettingsTests
{
    /// <summary>
    /// The caller owns the returned runtime and must dispose it. Content is installed before the
    /// scene loads, and time is advanced before the controller is read.
    /// </summary>
    private static (Runtime Rt, UIController Ui) Menu()
    {
        var rt = new Runtime();
        rt.App.Now = () => new DateTime(2026, 12, 23, 10, 0, 0);
        GameContent.Install(rt);
        rt.Scenes.LoadImmediately((int)SceneIndex.Menu);
        rt.Advance(0.2f);
        var ui = UIController.Instance!;
        ui.PressSetting();
        rt.Advance(1f);
        return (rt, ui);
    }

    private static void Click(Runtime rt, string name)
    {
        // Single throws when the name is missing or used twice. Inactive buttons count too, and
        // the click is called directly, so no pointer has to reach the button.
        var button = rt.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);
        button.Click();
        rt.Tick(1 / 60f);
    }

    [Fact]
    public void TheStepsMoveTheStoredOffsetByFiveAndFiftyWithinHalfASecond()
    {
        var (rt, ui) = Menu();
        using (rt)
        {
            Click(rt, "AudioOffsetUp5");
            Click(rt, "AudioOffsetUp50");
            Assert.Equal(55, rt.Store.GetInt(AudioOffset.Key));
            Assert.Equal("+55 ms", ui.audioOffsetText!.Value);
            Assert.Equal(0.055, rt.Audio.SongClock.OffsetSeconds, 6);
            // From 55, eleven steps of 50 give -495 and the twelfth would pass the limit, so the
            // remaining clicks must hold at -500.
            for (int i = 0; i < 15; i++) Click(rt, "AudioOffsetDown50");
            Assert.Equal(-500, rt.Store.GetInt(AudioOffset.Key));
            Assert.Equal("-500 ms", ui.audioOffsetText.Value);
        }
    }

    [Fact]
    public void CalibrateOpensTheClickScreenAndEscapeClosesOnlyIt()
    {
        var (rt, ui) = Menu();
        using (rt)
        {
            var music = rt.Audio.SongClock.Source;
            Click(rt, "AudioCalibrate");
            var calibration = ui.audioCalibration!;
            Assert.True(calibration.IsOpen);
            // Calibration puts its own source on the song clock while open; closing it must give
            // the music back, as checked below.
            Assert.NotSame(music, rt.Audio.SongClock.Source);
            Assert.True(calibration.click!.IsPlaying);

            // Keys are taps here: Enter and Space do not reach the panels behind.
            rt.Input.PressKey(Key.Enter);
            rt.Tick(1 / 60f);
            Assert.True(calibration.IsOpen);
            Assert.True(ui.settingPanel!.ActiveSelf);

            rt.Input.PressKey(Key.Escape);
            rt.Tick(1 / 60f);
            Assert.False(calibration.IsOpen);
            Assert.True(ui.settingPanel.ActiveSelf);
            Assert.Same(music, rt.Audio.SongClock.Source);
            Assert.False(calibration.click.IsPlaying);
        }
    }
}
