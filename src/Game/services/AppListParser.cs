using System.Globalization;
using System.Text.Json;

namespace Floatline.Game.Services;

/// <summary>
/// Reads the more-apps service's answer: an object whose "data" array holds one object per app with
/// "star", "name", "description", "link_download", "image" and "image_cover". The answer comes from
/// the network, so everything is checked: a document that is not that shape is refused with a reason,
/// an element that is not an object is skipped (its position still counts as an id), texts are clipped
/// and stripped of control characters, and at most <see cref="MaxApps"/> entries are read.
/// </summary>
public static class AppListParser
{
    public const int MaxApps = 50;
    public const int MaxNameLength = 60;
    public const int MaxDescriptionLength = 240;
    public const int MaxLinkLength = 2000;

    /// <exception cref="FormatException">Not JSON, no "data" array, or anything in it that cannot be read. No other exception leaves it.</exception>
    public static List<AppData> Parse(string json, string? ignoreName = null) => Parse(json, ignoreName, out _);

    /// <inheritdoc cref="Parse(string, string?)"/>
    public static List<AppData> Parse(string json, string? ignoreName, out JsonElement document)
    {
        // The answer is the network's: whatever goes wrong while reading it (bad JSON, a text that
        // cannot be decoded such as a lone surrogate escape, a shape the reader refuses) means the
        // same, an answer that cannot be read. Nothing else leaves this method.
        try { return ParseChecked(json, ignoreName, out document); }
        catch (FormatException) { throw; }
        catch (JsonException ex) { throw new FormatException("the answer is not JSON: " + ex.Message, ex); }
#pragma warning disable CA1031 // the boundary for text from outside: every failure is an unreadable answer
        catch (Exception ex) when (ex is not OutOfMemoryException)
#pragma warning restore CA1031
        {
            throw new FormatException("the answer could not be read: " + ex.Message, ex);
        }
    }

    private static List<AppData> ParseChecked(string json, string? ignoreName, out JsonElement document)
    {
        ArgumentNullException.ThrowIfNull(json);
        using (var parsed = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 }))
        {
            var root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
                throw new FormatException("the answer has no \"data\" list");
            document = root.Clone();
            var apps = new List<AppData>();
            int index = 0;
            foreach (var element in data.EnumerateArray())
            {
                if (index >= MaxApps) break;
                int id = index++;
                if (element.ValueKind != JsonValueKind.Object) continue;
                var app = new AppData
                {
                    id = id,
                    star = Star(element),
                    name = Text(element, "name", MaxNameLength),
                    description = Text(element, "description", MaxDescriptionLength),
                    linkDownload = Text(element, "link_download", MaxLinkLength),
                    linkLogo = Text(element, "image", MaxLinkLength),
                    linkBanner = Text(element, "image_cover", MaxLinkLength),
                };
                if (ignoreName is { Length: > 0 } && app.name == ignoreName) continue;
                apps.Add(app);
            }
            return apps;
        }
    }

    // "star" is a number or a text holding one; anything else reads as 0.
    private static float Star(JsonElement element)
    {
        if (!element.TryGetProperty("star", out var star)) return 0;
        var text = star.ValueKind switch
        {
            JsonValueKind.Number => star.GetRawText(),
            JsonValueKind.String => star.GetString(),
            _ => null,
        };
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : 0;
    }

    private static string Text(JsonElement element, string member, int maxLength)
    {
        if (!element.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String) return "";
        var text = value.GetString() ?? "";
        var clean = new string(text.Where(c => !char.IsControl(c)).Take(maxLength).ToArray());
        // Clipping may cut a surrogate pair in two: drop the half left at the end.
        if (clean.Length > 0 && char.IsHighSurrogate(clean[^1])) clean = clean[..^1];
        return clean.Trim();
    }
}
