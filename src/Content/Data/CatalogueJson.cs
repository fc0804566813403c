using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Floatline.Content.Data;

/// <summary>
/// Reads the catalogue files embedded in this assembly. Parsing is culture-invariant (JSON numbers
/// always use a dot); a file that does not parse is reported with its line and column.
/// </summary>
public static class CatalogueJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>The text of an embedded file, e.g. "MapData.json".</summary>
    public static string ReadEmbedded(string fileName)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(fileName)
                           ?? throw new ContentException(fileName, "is not packaged with the game.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static T Parse<T>(string resource, string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, s_options) ?? throw new ContentException(resource, "is empty (null).");
        }
        catch (JsonException ex)
        {
            // The reader counts lines and columns from zero.
            long? line = ex.LineNumber is { } l ? l + 1 : null;
            long? column = ex.BytePositionInLine is { } c ? c + 1 : null;
            throw new ContentException(resource, ex.Message.Split(" Path:")[0], line, column, ex);
        }
    }
}
