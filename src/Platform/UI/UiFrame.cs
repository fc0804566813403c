using System.Numerics;

namespace Floatline.Platform.UI;

/// <summary>
/// Where one UI element is this frame: <see cref="ToScreen"/> maps its local units (origin at its pivot,
/// y up) to window pixels from the bottom-left (y up); <see cref="Rect"/> is its rectangle in local units.
/// </summary>
internal readonly struct UiFrame(Matrix3x2 toScreen, UiRect rect)
{
    public readonly Matrix3x2 ToScreen = toScreen;
    public readonly UiRect Rect = rect;

    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    public bool Contains(Vector2 screen) => TryToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>Window pixels per local unit along the element's vertical axis (text size follows it).</summary>
    public float VerticalScale => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    /// <summary>Axis-aligned bounds of the element on screen, in draw-list pixels (top-left origin, y down).</summary>
    public UiRect ScreenBoundsDown(float screenHeight)
    {
        var r = Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), ToScreen);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), ToScreen);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), ToScreen);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), ToScreen);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new UiRect(x0, screenHeight - y1, x1 - x0, y1 - y0);
    }
}
