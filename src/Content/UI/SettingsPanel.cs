using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>
/// The settings panel: a card with a scrolling list of rows (music, sound and vibration switches, volume
/// sliders; add a row with <see cref="SettingsRows"/>), Home in a run or Quit in the menu, and close.
/// </summary>
public static class SettingsPanel
{
    private static readonly Lazy<Sprite> s_on = new(() => Switch(on: true));
    private static readonly Lazy<Sprite> s_off = new(() => Switch(on: false));

    internal static Sprite SwitchOn => s_on.Value;
    internal static Sprite SwitchOff => s_off.Value;

    public static void Build(UIController ui, Transform canvas)
    {
        var panel = Fill("SettingPanel", canvas);
        ui.settingImage = Image(panel, UiSprites.White, UIController.whiteTransparent, raycast: true);
        ui.settingPanel = panel.SceneObject;
        panel.AnchoredPosition = new Vector2(0, 2000);
        ui.ONSprite = s_on.Value;
        ui.OFFSprite = s_off.Value;

        var card = Card("SettingCard", panel.Transform, Center, new Vector2(0, 40), new Vector2(CardWidth, CardHeight));
        var t = card.Transform;
        Label("SettingTitle", t, "SETTINGS", 104, Palette.Ink, Top, new Vector2(0, -60), new Vector2(600, 140));
        IconButton("SettingClose", t, TopRight, new Vector2(-30, -30), 110, Palette.Coral, UiIcon.Close, ui.PressCloseSetting);

        // The rows scroll inside the card between the title and the Home/Quit button, so a new
        // setting is one more line here and the card never overflows.
        var rows = new SettingsRows(t, top: 200, bottom: 270);
        // A taller window shows more rows at once.
        FitToWindow.Attach(card, new Vector2(CardWidth, 2000), new Vector2(0, 1920 - CardHeight));
        ui.musicButton = rows.Switch("MUSIC", UiIcon.Music, ui.TurnMusic, ui.musicIsOn);
        ui.soundButton = rows.Switch("SOUND", UiIcon.Sound, ui.TurnSound, ui.soundIsOn);
        ui.vibrationButton = rows.Switch("VIBRATION", UiIcon.Vibration, ui.TurnVibration, ui.vibrationIsOn);
        ui.lightGraphicsButton = rows.Switch("LIGHT GRAPHICS", UiIcon.Gear, ui.TurnLightGraphics, ui.lightGraphicsIsOn);
        rows.Choice("SONG CACHE", UiIcon.Music, Music.SongCacheSetting.Label(Music.SongCacheSetting.Megabytes(ui.Runtime)),
            () => Music.SongCacheSetting.Label(Music.SongCacheSetting.Next(ui.Runtime)));
        ui.musicVolumeSlider = rows.Slider("MusicVolume", "MUSIC VOLUME");
        ui.soundVolumeSlider = rows.Slider("SoundVolume", "SOUND VOLUME");
        AudioOffsetRows.Add(rows, ui);
        MusicFolderRows.Add(rows, ui);

        ui.settingHomeButton = Button("SettingHome", t, Bottom, new Vector2(0, 100), new Vector2(480, 140), Palette.Aqua, ui.PressHome, "HOME", UiIcon.Home, fontSize: 60).SceneObject;
        ui.settingQuitButton = Button("SettingQuit", t, Bottom, new Vector2(0, 100), new Vector2(480, 140), Palette.Berry, ui.QuitGame, "QUIT", UiIcon.Close, fontSize: 60).SceneObject;
        panel.SceneObject.SetActive(false);
    }

    public const float CardWidth = 860, CardHeight = 1360;

    /// <summary>A switch picture: a pill with its knob right (on, green) or left (off, grey).</summary>
    private static Sprite Switch(bool on)
    {
        const int w = 200, h = 100;
        var painter = new ShapePainter(w, h);
        var track = on ? Palette.Grass : Palette.Slate;
        painter.Fill(p => ShapePainter.Box(p, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 2, h / 2f - 2), h / 2f - 2), track);
        var knob = new Vector2(on ? w - h / 2f : h / 2f, h / 2f);
        painter.Fill(p => ShapePainter.Circle(p, knob, h / 2f - 10), Color.White);
        return painter.ToSprite(on ? "switch-on" : "switch-off");
    }
}
