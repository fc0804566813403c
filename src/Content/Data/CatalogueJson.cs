using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Floatline.Content.Data;

/// <summary>
/// Reads the catalogue files embedded in this assembly. Parsing is culture-invariant (JSON numbers
/// always use a dot); a file that does not parse is reported with its line and column.
/// </summary>
public static class CatalogueJson
{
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
            // Only the reading code made when the game is built: no reflection, nothing worked out at start-up.
            var info = CatalogueJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
                       ?? throw new InvalidOperationException($"{typeof(T).Name} is not a catalogue shape.");
            return JsonSerializer.Deserialize(json, info) ?? throw new ContentException(resource, "is empty (null).");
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

/// <summary>
/// The catalogue files' shapes, for reading code generated at build time. Parsing is strict: comments are
/// skipped, trailing commas and unknown members are errors, enums read as names (or numbers).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = false,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(SongCatalogue.File), TypeInfoPropertyName = "SongFile")]
[JsonSerializable(typeof(OutfitCatalogue.File), TypeInfoPropertyName = "OutfitFile")]
[JsonSerializable(typeof(Track.SegmentCatalogue.SegmentFile))]
[JsonSerializable(typeof(GameCommon.GameAdvertisment.AdsData))]
[JsonSerializable(typeof(GameCommon.GameAdvertisment.OrbisAdsData))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext;
