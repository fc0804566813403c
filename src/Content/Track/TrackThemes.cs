/*
 * Builds the five road themes, each a name with four materials made from hex colours. A material's
 * array index must equal the TroughMesh sub-mesh it paints.
 */
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Track;

/// <summary>The road's colour themes: trough, stripe, rail and pipe-roof materials, in the sub-mesh order of <see cref="TroughMesh"/>.</summary>
public static class TrackThemes
{
    /// <summary>
    /// Each call makes a new list with new materials, so results from two calls share nothing.
    /// </summary>
    public static List<RoadTheme> Build() => new()
    {
        Theme("Lagoon", "#2fb4e6", "#5fcdf0", "#ffffff", "#a8ecff"),
        Theme("Candy", "#ff6fae", "#ff99c6", "#fff3b0", "#ffc6e2"),
        Theme("Sunset", "#ff8c32", "#ffac5e", "#fff0d8", "#ffd09a"),
        Theme("Mint", "#2fd18b", "#68e3ae", "#f5fff9", "#b6f5d8"),
        Theme("Grape", "#8466ee", "#a28af4", "#ece6ff", "#cdbfff"),
    };

    /// <summary>
    /// Keep the array order: index 2, for example, paints RailSub. Only the pipe gets alpha, 0.55,
    /// and the matching Transparent flag, so the track shows through its roof.
    /// </summary>
    private static RoadTheme Theme(string name, string trough, string stripe, string rail, string pipe) => new()
    {
        name = name,
        materials = new[]
        {
            new Material { Name = name + " trough", Color = Color.FromHex(trough), Gloss = 0.85f, DoubleSided = true },
            new Material { Name = name + " stripe", Color = Color.FromHex(stripe), Gloss = 0.85f, DoubleSided = true },
            new Material { Name = name + " rail", Color = Color.FromHex(rail), Gloss = 0.6f },
            new Material { Name = name + " pipe", Color = Color.FromHex(pipe).WithAlpha(0.55f), Gloss = 0.9f, Transparent = true, DoubleSided = true },
        },
    };
}
