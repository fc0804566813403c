using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Content.UI;

/// <summary>
/// The interface's shared pictures, painted once per process on first use. They are immutable assets,
/// so sharing them across runtimes is safe.
/// </summary>
public static class UiSprites
{
    private static readonly Lazy<Sprite> s_panel = new(() => IconSprites.RoundedRect(36, Color.White, name: "panel"));
    private static readonly Lazy<Sprite> s_pill = new(() => IconSprites.Pill(64, Color.White, "pill"));
    private static readonly Lazy<Sprite> s_circle = new(() => IconSprites.Circle(128, Color.White, "circle"));
    private static readonly Lazy<Sprite> s_ring = new(() => IconSprites.Ring(256, 22, Color.White, "ring"));
    private static readonly Lazy<Sprite> s_white = new(() => new Sprite(WhiteTexture(), "white"));
    private static readonly Dictionary<(UiIcon, int, Color), Sprite> s_icons = new();
    private static readonly object s_gate = new();

    /// <summary>A white rounded rectangle, nine-sliced; tint it with the image colour.</summary>
    public static Sprite Panel => s_panel.Value;
    public static Sprite Pill => s_pill.Value;
    public static Sprite Circle => s_circle.Value;
    public static Sprite Ring => s_ring.Value;
    public static Sprite White => s_white.Value;

    /// <summary>A white icon (tint with the image colour), cached by icon and size.</summary>
    public static Sprite Icon(UiIcon icon, int size = 128) => Icon(icon, size, Color.White);

    /// <summary>An icon painted in its own colour (for pictures the game swaps, such as lit and unlit stars).</summary>
    public static Sprite Icon(UiIcon icon, int size, Color color)
    {
        lock (s_gate)
        {
            if (!s_icons.TryGetValue((icon, size, color), out var sprite))
                s_icons[(icon, size, color)] = sprite = IconArt.Paint(icon, size, color, icon.ToString());
            return sprite;
        }
    }

    private static Texture WhiteTexture()
    {
        var t = new Texture(4, 4) { Name = "white" };
        Array.Fill(t.Pixels, (byte)255);
        return t;
    }
}
