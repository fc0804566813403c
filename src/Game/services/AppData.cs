namespace Floatline.Game.Services;

/// <summary>One promoted application from the more-apps service.</summary>
public sealed class AppData
{
    /// <summary>Position in the service's list, counted before any entry is left out.</summary>
    public int id;
    public float star;
    public string name = "";
    public string description = "";
    /// <summary>The service's download link; only the store identifier in it is ever used (see <see cref="AppStoreLink"/>).</summary>
    public string linkDownload = "";
    public string linkLogo = "";
    public string linkBanner = "";
}
