using System.Text.RegularExpressions;
using Floatline.Game.UI;

namespace Floatline.Game.Services;

/// <summary>
/// Turns a promoted app's download link into the address that is opened: always the store's details
/// page on the configured store host, for the app identifier taken from the link. The link comes from
/// a web service, so nothing else of it (its host, path, other query parts, scheme) is ever used.
/// </summary>
public static partial class AppStoreLink
{
    private const int MaxIdLength = 150;

    /// <summary>
    /// The store page for <paramref name="linkDownload"/>: a bare identifier ("com.studio.game") or any
    /// address whose query names it ("...?id=com.studio.game"). None when no valid identifier is found.
    /// </summary>
    public static string? PageFor(string? linkDownload)
    {
        var id = IdentifierOf(linkDownload);
        if (id is null) return null;
        var page = new UriBuilder(Uri.UriSchemeHttps, FrameShow.storeHost)
        {
            Path = "/store/apps/details",
            Query = "id=" + Uri.EscapeDataString(id),
        };
        return page.Uri.AbsoluteUri;
    }

    /// <summary>The app identifier in a link, or none; identifiers are dot-separated names of letters, digits and underscores.</summary>
    public static string? IdentifierOf(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        link = link.Trim();
        if (IsIdentifier(link)) return link;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        foreach (var part in uri.Query.TrimStart('?').Split('&'))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || part[..eq] != "id") continue;
            var value = Uri.UnescapeDataString(part[(eq + 1)..]);
            return IsIdentifier(value) ? value : null;
        }
        return null;
    }

    public static bool IsIdentifier(string text) => text.Length <= MaxIdLength && IdentifierPattern().IsMatch(text);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$", RegexOptions.CultureInvariant)]
    private static partial Regex IdentifierPattern();
}
