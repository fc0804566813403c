/*
 * Covers the window while a rewarded ad plays, in two halves that the host's frame loop calls in
 * order. The static Update runs before the game's tick and moves the presenter on; while it
 * returns true the loop skips that tick. Draw then paints over the finished scene and UI from the
 * playback's state, and changes only its own animation clock. Card and close button rectangles
 * come from ScreenAdPresenter, which also receives the clicks.
 */
using System.Numerics;
using Floatline.Platform.Services.Ads;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Draws the rewarded "video" over the whole window: a dimmed screen, an animated card with the network's
/// name and a progress bar, the seconds left, and the close button (dimmed until closing is allowed).
/// Closing before the end gives no reward; the game does not run underneath.
/// </summary>
internal sealed class AdOverlay
{
    private readonly DesktopText _text;
    /// <summary>
    /// Seconds of drawing so far, used only for the moving background; it runs on from one ad to
    /// the next, while the progress bar and countdown read the AdPlayback.
    /// </summary>
    private double _clock;

    public AdOverlay(DesktopText text) => _text = text;

    /// <summary>Plays the ad on and handles a click; true while an ad covers the window.</summary>
    public static bool Update(ScreenAdPresenter ads, float frameSeconds, int width, int height)
    {
        if (!ads.Update(frameSeconds)) return false;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var m = Raylib.GetMousePosition();
            ads.PressAt(m.X, m.Y, width, height);
        }
        // Asked again after the click, since PressAt may have ended the ad; on false the host
        // ticks the game in this same frame.
        return ads.IsShowing;
    }

    public void Draw(AdPlayback ad, int width, int height, float frameSeconds)
    {
        _clock += frameSeconds;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(8, 14, 30, 235));
        var card = ScreenAdPresenter.CardRect(width, height);
        var rect = new Rectangle(card.X, card.Y, card.Width, card.Height);
        // A slowly shifting gradient stands in for the video picture.
        float t = (float)(0.5 + 0.5 * Math.Sin(_clock * 1.3));
        // The sine keeps t within 0 to 1, as Lerp needs, and one full colour swing takes about 4.8
        // seconds (2π / 1.3).
        var top = Lerp(new Raylib_cs.Color(38, 182, 224, 255), new Raylib_cs.Color(140, 92, 245, 255), t);
        var bottom = Lerp(new Raylib_cs.Color(255, 111, 97, 255), new Raylib_cs.Color(255, 197, 49, 255), t);
        Raylib.DrawRectangleGradientV((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height, top, bottom);
        for (int i = 0; i < 5; i++)
        {
            // Five discs spaced a fifth of a cycle apart; each crosses from 10% to 90% of the
            // card's width in about 2.9 seconds (1 / 0.35), then starts again at the left.
            float phase = (float)((_clock * 0.35 + i * 0.2) % 1.0);
            var centre = new Vector2(card.X + card.Width * (0.1f + 0.8f * phase), card.Y + card.Height * (0.3f + 0.12f * (i % 3)));
            Raylib.DrawCircleV(centre, card.Height * 0.08f, new Raylib_cs.Color(255, 255, 255, 70));
        }
        Raylib.DrawRectangleLinesEx(rect, 3, new Raylib_cs.Color(255, 255, 255, 200));

        float big = MathF.Max(18, card.Height * 0.14f);
        string title = ad.Presentation.IsTestAd ? "TEST VIDEO" : "REWARD VIDEO";
        DrawCentred(title, card.X + card.Width / 2, card.Y + card.Height * 0.18f, big, Raylib_cs.Color.White);
        DrawCentred(ad.Presentation.Network.ToUpperInvariant(), card.X + card.Width / 2, card.Y + card.Height * 0.38f, big * 0.55f, new Raylib_cs.Color(255, 255, 255, 220));

        // Progress bar along the card's foot.
        float barY = card.Y + card.Height * 0.86f, barX = card.X + card.Width * 0.08f, barW = card.Width * 0.84f;
        Raylib.DrawRectangleRounded(new Rectangle(barX, barY, barW, 10), 1f, 6, new Raylib_cs.Color(255, 255, 255, 90));
        Raylib.DrawRectangleRounded(new Rectangle(barX, barY, barW * (float)ad.Progress, 10), 1f, 6, Raylib_cs.Color.White);

        string below = ad.Ended ? "REWARD EARNED - CLOSE TO GO ON" : $"REWARD IN {ad.CountdownSeconds}";
        DrawCentred(below, width / 2f, card.Y + card.Height + big * 0.6f, big * 0.5f, Raylib_cs.Color.White);

        var close = ScreenAdPresenter.CloseButtonRect(width, height);
        // Alpha only shows the state: Update forwards clicks whether or not closing is allowed.
        byte alpha = ad.CanClose ? (byte)255 : (byte)90;
        var centreClose = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        Raylib.DrawCircleV(centreClose, close.Width / 2, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
        float arm = close.Width * 0.22f;
        var ink = new Raylib_cs.Color((byte)31, (byte)42, (byte)68, alpha);
        Raylib.DrawLineEx(centreClose - new Vector2(arm), centreClose + new Vector2(arm), 4, ink);
        Raylib.DrawLineEx(centreClose + new Vector2(-arm, arm), centreClose + new Vector2(arm, -arm), 4, ink);
    }

    private void DrawCentred(string text, float centreX, float y, float size, Raylib_cs.Color color)
    {
        // Measured with the same size and flag as the draw call, or the text would sit off centre;
        // y is passed on unchanged.
        float w = _text.MeasureWidth(text, size, true);
        _text.Draw(text, new Vector2(centreX - w / 2, y), size, true, color);
    }

    /// <summary>
    /// Blends each channel and drops the fraction, so red 38 to 140 at t = 0.5 gives 89. The
    /// inputs' alpha is ignored and the result is opaque; t outside 0 to 1 could overflow a byte.
    /// </summary>
    private static Raylib_cs.Color Lerp(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
}
