namespace Floatline.Platform.Services.Web;

/// <summary>
/// Web requests for text and pictures. Each call starts at once and returns a <see cref="WebFetch"/>
/// that completes later (on any thread); a routine waits for it by yielding it. A failure of any kind
/// (bad address, no network, timeout, error status, too large, undecodable picture) completes the
/// request with an error instead of throwing.
/// </summary>
public interface IWebRequests
{
    /// <summary>GETs <paramref name="address"/> and keeps the body in memory (see <see cref="WebFetch.Text"/>).</summary>
    WebFetch Get(string address);

    /// <summary>GETs a picture and decodes it into an RGBA texture (see <see cref="WebFetch.Texture"/>).</summary>
    WebFetch GetPicture(string address);
}
