using System.Numerics;
using Floatline.Platform.Storage;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// The banner across the top of the window about saved progress: while writes are not reaching the
/// disk ("progress can't be saved: disk full"), and, until the player clicks it away, where damaged
/// progress found at start was kept. While saving fails it asks the store to try again every few seconds.
/// </summary>
internal sealed class StoreNotice(IKeyValueStore store)
{
    private const float RetrySeconds = 5f;
    private const float Size = 17f;
    private float _sinceRetry;
    private Rectangle _asideBox;

    /// <summary>Per frame, before input goes to the game: a click on the aside notice dismisses it and is not passed on.</summary>
    public bool ConsumeClick(float frameSeconds)
    {
        if (store.WriteProblem is not null)
        {
            _sinceRetry += frameSeconds;
            if (_sinceRetry >= RetrySeconds)
            {
                _sinceRetry = 0;
                store.Save(); // writes what is pending when the disk allows again
            }
        }
        if (store.AsideNotice is null || !Raylib.IsMouseButtonPressed(MouseButton.Left)) return false;
        if (!Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), _asideBox)) return false;
        store.DismissAsideNotice();
        return true;
    }

    public void Draw(FontAtlas font, int width)
    {
        float y = 0;
        if (store.WriteProblem is { } problem)
            y = Banner(font, width, y, $"Progress can't be saved: {problem}. It is kept until the disk allows.", new Color(150, 20, 20, 230));
        if (store.AsideNotice is { } aside)
        {
            float top = y;
            y = Banner(font, width, y, "Damaged saved progress was kept at", new Color(120, 80, 0, 230));
            y = Banner(font, width, y, aside, new Color(120, 80, 0, 230));
            y = Banner(font, width, y, "(click here to dismiss)", new Color(120, 80, 0, 230));
            _asideBox = new Rectangle(0, top, width, y - top);
        }
    }

    // One line on a band of the window's width; a line too wide is drawn smaller until it fits.
    private static float Banner(FontAtlas font, int width, float y, string text, Color band)
    {
        float size = Size;
        float measured = font.Measure(text, size);
        if (measured > width - 16 && measured > 0) size = MathF.Max(8f, size * (width - 16) / measured);
        float height = size + 10;
        Raylib.DrawRectangle(0, (int)y, width, (int)height, band);
        font.Draw(text, new Vector2(8, y + 5), size, Color.White);
        return y + height;
    }
}
