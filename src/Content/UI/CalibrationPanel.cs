/*
 * Builds the hidden tap calibration screen and wires it to an AudioCalibration component on the
 * same panel. Build creates the labels and circles first, then gives the component the ones that
 * change, along with an audio source for the click. The UIController keeps the component, which is
 * its way to reach the screen later.
 */
using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The tap calibration screen over everything: a card with what to do, the pulsing circle, the count of
/// taps, the offset found and Done. Its <see cref="AudioCalibration"/> plays the click and reads the taps.
/// </summary>
public static class CalibrationPanel
{
    public static void Build(UIController ui, Transform canvas)
    {
        var panel = Fill("AudioCalibrationPanel", canvas);
        // Covers the whole canvas and takes raycasts, so pointer input does not fall through to
        // the menus underneath.
        Image(panel, UiSprites.White, MenuKit.Dim, raycast: true);
        var card = Card("AudioCalibrationCard", panel.Transform, Center, Vector2.Zero, new Vector2(860, 1300));
        var t = card.Transform;
        Label("CalibrationTitle", t, "AUDIO OFFSET", 96, Palette.Ink, Top, new Vector2(0, -80), new Vector2(720, 130));
        Label("CalibrationHint", t, "TAP ALONG WITH THE CLICK", 52, Palette.AquaDeep, Top, new Vector2(0, -210), new Vector2(720, 80));
        Label("CalibrationKeys", t, "Any key, pad button or mouse click", 40, Palette.InkSoft, Top, new Vector2(0, -285), new Vector2(720, 60), bold: false);

        var ring = Rect("CalibrationRing", t, Center, new Vector2(0, 70), new Vector2(420, 420));
        Image(ring, UiSprites.Circle, Palette.CardEdge);
        // Shares the ring's centre and is created after it, so it is drawn on top while the larger
        // ring stays still around it.
        var pulse = Rect("CalibrationPulse", t, Center, new Vector2(0, 70), new Vector2(300, 300));
        Image(pulse, UiSprites.Circle, Palette.Aqua);

        var count = Label("CalibrationCount", t, "", 56, Palette.Ink, Bottom, new Vector2(0, 420), new Vector2(720, 80));
        var offset = Label("CalibrationOffset", t, "", 56, Palette.Grass, Bottom, new Vector2(0, 330), new Vector2(720, 80));
        Label("CalibrationNote", t, "The median of 8 taps or more sets the offset", 36, Palette.InkSoft, Bottom, new Vector2(0, 250), new Vector2(720, 56), bold: false);

        var calibration = panel.SceneObject.AddComponent<AudioCalibration>();
        Button("CalibrationDone", t, Bottom, new Vector2(0, 100), new Vector2(480, 140), Palette.Aqua, () =>
        {
            // Without an AudioManager the sound is skipped and the screen still closes.
            AudioManager.instance?.SoundPlayOneShot(0);
            calibration.Close();
        }, "DONE", fontSize: 60);
        // The source sits on a child of the panel, so it is active only while the panel is.
        calibration.click = new SceneObject("CalibrationClick", panel.Transform).AddComponent<AudioSource>();
        calibration.countText = count;
        calibration.offsetText = offset;
        calibration.pulse = pulse;
        // Repeats the size the pulse was created with; change both together.
        calibration.pulseSize = new Vector2(300, 300);
        ui.audioCalibration = calibration;
        // Switched off last, once everything is wired, so the screen stays hidden until opened.
        panel.SceneObject.SetActive(false);
    }
}
