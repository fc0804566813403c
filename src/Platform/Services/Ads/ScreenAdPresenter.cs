namespace Floatline.Platform.Services.Ads;

/// <summary>
/// A presenter for hosts with a screen. It keeps the ad being shown (and any asked for meanwhile, in
/// order) and leaves the drawing to the host: each frame the host calls <see cref="Update"/> with the
/// real frame time, draws <see cref="Current"/> over the whole screen (a card, the countdown, the
/// close button at <see cref="CloseButtonRect"/>, dimmed while <see cref="AdPlayback.CanClose"/> is
/// false) and passes presses to <see cref="PressAt"/>. Like a phone app under a full-screen ad, the
/// game should not run while <see cref="IsShowing"/>.
/// </summary>
public sealed class ScreenAdPresenter : IAdPresenter
{
    private readonly object _gate = new();
    private readonly Queue<AdPresentation> _waiting = new();
    private AdPlayback? _current;

    public void Present(AdPresentation presentation)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        lock (_gate) _waiting.Enqueue(presentation);
    }

    /// <summary>The ad on screen, or none.</summary>
    public AdPlayback? Current
    {
        get { lock (_gate) return Refresh(); }
    }

    public bool IsShowing => Current is not null;

    /// <summary>Plays the current ad on by <paramref name="realSeconds"/>; true while an ad covers the screen.</summary>
    public bool Update(double realSeconds)
    {
        lock (_gate)
        {
            var current = Refresh();
            current?.Advance(realSeconds);
            return current is not null;
        }
    }

    /// <summary>The close button (or the back key): ends the ad when closing is allowed.</summary>
    public bool Close()
    {
        lock (_gate)
        {
            var current = Refresh();
            if (current is null || !current.Close()) return false;
            _current = null;
            return true;
        }
    }

    /// <summary>A press at a pixel of a <paramref name="screenWidth"/> × <paramref name="screenHeight"/> screen; true when it closed the ad.</summary>
    public bool PressAt(float x, float y, float screenWidth, float screenHeight) =>
        CloseButtonRect(screenWidth, screenHeight).Contains(x, y) && Close();

    /// <summary>The close button: a square in the top-right corner, large enough for a finger.</summary>
    public static AdScreenRect CloseButtonRect(float screenWidth, float screenHeight)
    {
        float size = MathF.Max(44f, MathF.Min(screenWidth, screenHeight) * 0.09f);
        float margin = size * 0.35f;
        return new AdScreenRect(screenWidth - margin - size, margin, size, size);
    }

    /// <summary>The "video" card: centred, 16:9, most of the screen's width.</summary>
    public static AdScreenRect CardRect(float screenWidth, float screenHeight)
    {
        float width = MathF.Min(screenWidth * 0.86f, screenHeight * 0.8f * 16f / 9f);
        float height = width * 9f / 16f;
        return new AdScreenRect((screenWidth - width) / 2f, (screenHeight - height) / 2f, width, height);
    }

    // Drops an ad finished elsewhere (its network gave up) and brings on the next one.
    private AdPlayback? Refresh()
    {
        if (_current is { Presentation.IsFinished: true }) _current = null;
        while (_current is null && _waiting.Count > 0)
        {
            var next = _waiting.Dequeue();
            if (!next.IsFinished) _current = new AdPlayback(next);
        }
        return _current;
    }
}
