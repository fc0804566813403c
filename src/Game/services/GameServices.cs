using Floatline.Platform;
using Floatline.Platform.Services.Ads;
using Floatline.Platform.Services.Analytics;
using Floatline.Platform.Services.Web;

namespace Floatline.Game.Services;

/// <summary>
/// The services the game uses, registered with its runtime: the two ad networks, analytics and web requests.
/// The host registers its own before the game starts (a window's video presenter, real web requests); any
/// still missing when the game first asks for it gets the default here: wall-clock ad networks that complete
/// videos at once, analytics in the runtime's data folder, and no network at all.
/// </summary>
public static class GameServices
{
    public static AdNetworks Ads(this Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Asked every frame: look first; the default's closures live in their own method, so they are
        // built only when it is needed.
        return runtime.Services.TryGet<AdNetworks>(out var ads) ? ads : RegisterDefaultAds(runtime);
    }

    private static AdNetworks RegisterDefaultAds(Runtime runtime) =>
        runtime.Services.GetOrRegister(() => new AdNetworks(new AdNetworksOptions
        {
            CallbackFailed = ex => runtime.Diagnostics($"An ad network callback failed: {ex}"),
        }));

    public static AnalyticsService Analytics(this Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.TryGet<AnalyticsService>(out var analytics) ? analytics : RegisterDefaultAnalytics(runtime);
    }

    private static AnalyticsService RegisterDefaultAnalytics(Runtime runtime) =>
        runtime.Services.GetOrRegister(() =>
            new AnalyticsService(runtime.Options.DataFolder, () => runtime.App.Now().ToUniversalTime(), runtime.Diagnostics));

    /// <summary>Web requests for text and pictures; results may arrive on other threads.</summary>
    public static IWebRequests Web(this Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrRegister<IWebRequests>(() => new ScriptedWebRequests());
    }
}
