namespace Floatline.Platform.Rendering;

/// <summary>A picture for the UI: a texture (or a region of it) with optional nine-slice borders in pixels.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = "sprite")
    {
        Texture = texture;
        Name = name;
        Width = texture.Width;
        Height = texture.Height;
    }

    public string Name { get; set; }
    public Texture Texture { get; }
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Nine-slice border (left, top, right, bottom) in texture pixels; zero draws the picture stretched.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }
}
