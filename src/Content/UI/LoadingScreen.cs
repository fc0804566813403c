/*
 * Builds the loading panel from the shared UiKit helpers over a gradient painted in code. Build
 * hands back the panel and its slider, and the caller hides or shows the one and moves the other;
 * nothing here tracks progress.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.UI;
using static Floatline.Content.UI.UiKit;

namespace Floatline.Content.UI;

/// <summary>The full-screen loading picture with the game's name and a loading bar.</summary>
public static class LoadingScreen
{
    /// <summary>
    /// Painted when Build first reads Value, then reused by later builds.
    /// </summary>
    private static readonly Lazy<Platform.Rendering.Sprite> s_backdrop = new(() => VerticalGradient(Color.FromHex("#2fc6ee"), Color.FromHex("#0b6fb0")));

    /// <summary>A full-bleed gradient, top to bottom, with no rounded or soft edges to show when stretched.</summary>
    private static Platform.Rendering.Sprite VerticalGradient(Color top, Color bottom)
    {
        const int height = 256;
        var texture = new Platform.Rendering.Texture(2, height) { Name = "loading" };
        for (int row = 0; row < height; row++)
        {
            // Dividing by height - 1 makes row 255 exactly the bottom colour. The float literal
            // matters: integer division would give 0 for every row but the last.
            var c = Color.Lerp(top, bottom, row / (height - 1f));
            texture.SetPixel(0, row, c);
            texture.SetPixel(1, row, c);
        }
        return new Platform.Rendering.Sprite(texture, "loading");
    }

    /// <summary>Builds the screen under <paramref name="parent"/>; returns the panel and its bar.</summary>
    public static (SceneObject Panel, Slider Bar) Build(Transform parent)
    {
        var panel = Fill("LoadingPanel", parent);
        // Taking raycasts keeps presses from reaching the panels underneath.
        Image(panel, s_backdrop.Value, Color.White, raycast: true);
        var t = panel.Transform;
        Image("Ring", t, UiSprites.Ring, Color.White.WithAlpha(0.25f), Center, new Vector2(0, 330), new Vector2(420));
        Image("Buoy", t, UiSprites.Ring, Palette.Coral, Center, new Vector2(0, 330), new Vector2(300));
        Label("Title", t, "FLOATLINE", 150, Color.White, Center, new Vector2(0, 20), new Vector2(1000, 200));
        Label("Tagline", t, "SLIDE TO THE MUSIC", 52, Color.White.WithAlpha(0.85f), Center, new Vector2(0, -100), new Vector2(900, 80), bold: false);

        var barRect = Rect("LoadingSlider", t, Bottom, new Vector2(0, 300), new Vector2(720, 44));
        Image(barRect, UiSprites.Pill, Color.White.WithAlpha(0.3f));
        var fill = Fill("Fill", barRect.Transform);
        Image(fill, UiSprites.Pill, Palette.Gold);
        var bar = barRect.SceneObject.AddComponent<Slider>();
        bar.FillRect = fill;
        // Only code moves the bar; the player can't drag it.
        bar.Interactable = false;
        bar.Value = 0;
        Label("LoadingText", t, "LOADING", 44, Color.White, Bottom, new Vector2(0, 380), new Vector2(600, 70), bold: false);
        // The panel is still active here; InterfaceRoot deactivates it after building.
        return (panel.SceneObject, bar);
    }
}
