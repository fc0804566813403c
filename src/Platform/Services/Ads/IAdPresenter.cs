namespace Floatline.Platform.Services.Ads;

/// <summary>
/// Puts a full-screen ad on screen. <see cref="Present"/> is called on the thread that asked for the
/// show (the game's main thread); the presenter must end the presentation exactly once with
/// <see cref="AdPresentation.Finish"/>, at once or later, from any thread.
/// </summary>
public interface IAdPresenter
{
    void Present(AdPresentation presentation);
}
