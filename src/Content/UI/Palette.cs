using Floatline.Platform;

namespace Floatline.Content.UI;

/// <summary>The interface's colours: bright pool blues, warm accents, dark readable text.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#1f2a44");
    public static readonly Color InkSoft = Color.FromHex("#51607f");
    public static readonly Color Card = Color.FromHex("#ffffff");
    public static readonly Color CardEdge = Color.FromHex("#d6ecf7");
    public static readonly Color Aqua = Color.FromHex("#1fb6e0");
    public static readonly Color AquaDeep = Color.FromHex("#0a86b8");
    public static readonly Color Coral = Color.FromHex("#ff6f61");
    public static readonly Color Grass = Color.FromHex("#36c46b");
    public static readonly Color Gold = Color.FromHex("#ffc531");
    public static readonly Color GoldDeep = Color.FromHex("#e79a00");
    public static readonly Color Violet = Color.FromHex("#8c5cf5");
    /// <summary>Strong red for leaving the game: clearly a live button, not a greyed-out one.</summary>
    public static readonly Color Berry = Color.FromHex("#e0445a");
    public static readonly Color Slate = Color.FromHex("#aab6c8");
    public static readonly Color Shadow = Color.FromHex("#0b1a33").WithAlpha(0.35f);
}
