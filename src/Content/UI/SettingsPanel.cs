using System.Numerics;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>The settings panel: music, sound and vibration switches with volume sliders, Home or Quit, close.</summary>
public static class SettingsPanel
{
    private static readonly Lazy<Sprite> s_on = new(() => Switch(on: true));
    private static readonly Lazy<Sprite> s_off = new(() => Switch(on: false));

    public static void Build(UIController ui, Transform canvas)
    {
        var panel = Fill("SettingPanel", canvas);
        ui.settingImage = Image(panel, UiSprites.White, UIController.whiteTransparent, raycast: true);
        ui.settingPanel = panel.SceneObject;
        panel.AnchoredPosition = new Vector2(0, 2000);
        ui.ONSprite = s_on.Value;
        ui.OFFSprite = s_off.Value;

        var card = Card("SettingCard", panel.Transform, Center, new Vector2(0, 40), new Vector2(860, 1240));
        var t = card.Transform;
        Label("SettingTitle", t, "SETTINGS", 104, Palette.Ink, Top, new Vector2(0, -70), new Vector2(760, 140));
        IconButton("SettingClose", t, TopRight, new Vector2(-30, -30), 110, Palette.Coral, UiIcon.Close, ui.PressCloseSetting);

        ui.musicButton = Row(t, 0, "MUSIC", UiIcon.Music, ui.TurnMusic, ui.musicIsOn);
        ui.soundButton = Row(t, 1, "SOUND", UiIcon.Sound, ui.TurnSound, ui.soundIsOn);
        ui.vibrationButton = Row(t, 2, "VIBRATION", UiIcon.Vibration, ui.TurnVibration, ui.vibrationIsOn);
        ui.musicVolumeSlider = VolumeSlider(t, "MusicVolume", -690);
        ui.soundVolumeSlider = VolumeSlider(t, "SoundVolume", -850);

        ui.settingHomeButton = Button("SettingHome", t, Bottom, new Vector2(0, 100), new Vector2(480, 140), Palette.Aqua, ui.PressHome, "HOME", UiIcon.Home, fontSize: 60).SceneObject;
        ui.settingQuitButton = Button("SettingQuit", t, Bottom, new Vector2(0, 100), new Vector2(480, 140), Palette.Slate, ui.QuitGame, "QUIT", UiIcon.Close, fontSize: 60).SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static Button Row(Transform card, int index, string title, UiIcon icon, Action toggle, bool on)
    {
        float y = -250 - index * 130;
        Image(title + "Icon", card, UiSprites.Icon(icon), Palette.AquaDeep, TopLeft, new Vector2(70, y), new Vector2(90));
        Label(title + "Label", card, title, 58, Palette.Ink, TopLeft, new Vector2(190, y), new Vector2(380, 100), TextAlignment.MiddleLeft);
        var rect = Rect(title + "Switch", card, TopRight, new Vector2(-70, y), new Vector2(200, 100));
        var face = Image(rect, on ? s_on.Value : s_off.Value, Color.White, raycast: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.AddClickListener(toggle);
        return button;
    }

    private static Slider VolumeSlider(Transform card, string name, float y)
    {
        Label(name + "Label", card, name == "MusicVolume" ? "MUSIC VOLUME" : "SOUND VOLUME", 40, Palette.InkSoft, TopLeft, new Vector2(70, y + 55), new Vector2(500, 60), TextAlignment.MiddleLeft, bold: false);
        var rect = Rect(name, card, Top, new Vector2(0, y - 20), new Vector2(720, 40));
        Image(rect, UiSprites.Pill, Palette.CardEdge, raycast: true);
        var fill = Fill("Fill", rect.Transform);
        Image(fill, UiSprites.Pill, Palette.Aqua);
        var handle = Rect("Handle", rect.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(76, 76));
        Image(handle, UiSprites.Circle, Palette.AquaDeep);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 1;
        return slider;
    }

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
