namespace Floatline.Platform.Services.Ads;

/// <summary>A rectangle on the screen in pixels, from the top-left corner.</summary>
public readonly record struct AdScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}
