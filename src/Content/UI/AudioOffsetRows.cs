/*
 * Adds two rows to the settings list: one to nudge the audio offset by hand and one to open the
 * tap calibration. The buttons only pass a signed step in milliseconds to the UIController, which
 * also receives the value label so the figure can be updated later.
 */
using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The settings' audio offset rows: the offset with steps of 5 and 50 ms either way, and the button that
/// opens the tap calibration.
/// </summary>
public static class AudioOffsetRows
{
    public const float OffsetHeight = 190, CalibrateHeight = 150;

    public static void Add(SettingsRows rows, UIController ui)
    {
        var t = rows.Row("AudioOffset", OffsetHeight).Transform;
        Label("AudioOffsetLabel", t, "AUDIO OFFSET", 40, Palette.InkSoft, TopLeft, new Vector2(0, -10), new Vector2(560, 60), TextAlignment.MiddleLeft, bold: false);
        var step = new Vector2(120, 90);
        // With the row 190 high, this puts the 90 high buttons between 90 and 180 from its top,
        // below the label that ends at 70.
        float y = -40;
        Button("AudioOffsetDown50", t, new Vector2(0, 0.5f), new Vector2(0, y), step, Palette.AquaDeep, () => ui.StepAudioOffset(-50), "-50", fontSize: 40);
        // The amount comes from AudioOffset.StepMs but the captions are fixed text, so changing
        // the constant means changing "-5" and "+5" too.
        Button("AudioOffsetDown5", t, new Vector2(0, 0.5f), new Vector2(130, y), step, Palette.Aqua, () => ui.StepAudioOffset(-AudioOffset.StepMs), "-5", fontSize: 40);
        ui.audioOffsetText = Label("AudioOffsetValue", t, AudioOffset.Format(0), 50, Palette.Ink, Center, new Vector2(0, y), new Vector2(200, 90));
        Button("AudioOffsetUp5", t, new Vector2(1, 0.5f), new Vector2(-130, y), step, Palette.Aqua, () => ui.StepAudioOffset(AudioOffset.StepMs), "+5", fontSize: 40);
        Button("AudioOffsetUp50", t, new Vector2(1, 0.5f), new Vector2(0, y), step, Palette.AquaDeep, () => ui.StepAudioOffset(50), "+50", fontSize: 40);

        var c = rows.Row("Calibrate", CalibrateHeight).Transform;
        Button("AudioCalibrate", c, Center, Vector2.Zero, new Vector2(560, 110), Palette.Violet, ui.OpenAudioCalibration, "TAP TO CALIBRATE", fontSize: 46);
    }
}
