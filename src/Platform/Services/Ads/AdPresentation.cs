namespace Floatline.Platform.Services.Ads;

/// <summary>
/// One full-screen ad handed to an <see cref="IAdPresenter"/>. The presenter ends it with
/// <see cref="Finish"/>, from any thread; only the first call counts.
/// </summary>
public sealed class AdPresentation
{
    private readonly Action<AdPresentationOutcome, string>? _onFinished;
    private int _finished;

    public AdPresentation(string network, AdFormat format, string adId, bool isTestAd, double videoSeconds, bool canCloseEarly,
        Action<AdPresentationOutcome, string>? onFinished = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(network);
        ArgumentException.ThrowIfNullOrWhiteSpace(adId);
        if (!(videoSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(videoSeconds), videoSeconds, "A video lasts a positive number of seconds.");
        Network = network;
        Format = format;
        AdId = adId;
        IsTestAd = isTestAd;
        VideoSeconds = videoSeconds;
        CanCloseEarly = canCloseEarly;
        _onFinished = onFinished;
    }

    /// <summary>The network's display name, for the card.</summary>
    public string Network { get; }

    public AdFormat Format { get; }

    /// <summary>The unit id or placement shown.</summary>
    public string AdId { get; }

    /// <summary>A test ad (test ids or test mode); the card says so.</summary>
    public bool IsTestAd { get; }

    public double VideoSeconds { get; }

    /// <summary>Whether the close button works before the video's end.</summary>
    public bool CanCloseEarly { get; }

    public bool IsFinished => Volatile.Read(ref _finished) != 0;

    public AdPresentationOutcome? Outcome { get; private set; }

    /// <summary>Ends the presentation; false when it had already ended.</summary>
    public bool Finish(AdPresentationOutcome outcome, string? failure = null)
    {
        if (Interlocked.Exchange(ref _finished, 1) != 0) return false;
        Outcome = outcome;
        _onFinished?.Invoke(outcome, failure ?? (outcome == AdPresentationOutcome.Failed ? "The ad could not be shown." : ""));
        return true;
    }
}
