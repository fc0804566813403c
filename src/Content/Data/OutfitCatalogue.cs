/*
 * Turns the outfit file's JSON into two arrays, skins and buoys, in which each element's index
 * equals its id. Load parses the text, passes both lists through Check, then copies id, price and
 * typeOpen. A broken rule throws ContentException, so a partial catalogue is never returned.
 */
using Floatline.Game.Level;

namespace Floatline.Content.Data;

/// <summary>The skins and buoys, built once from their file; the character content adds models and icons.</summary>
public static class OutfitCatalogue
{
    public const string SkinsResource = "SkinOutfits";
    public const string BuoysResource = "BuoyOutfits";
    private const string FileName = "Outfits";

    internal sealed record Entry(int id, int price, TypeOpen typeOpen);

    internal sealed record File(List<Entry> skins, List<Entry> buoys);

    public static (SkinOutfit[] Skins, BuoyOutfit[] Buoys) Load(string json)
    {
        var file = CatalogueJson.Parse<File>(FileName, json);
        var skins = Check(file.skins, "skin").Select(e => new SkinOutfit { id = e.id, price = e.price, typeOpen = e.typeOpen }).ToArray();
        var buoys = Check(file.buoys, "buoy").Select(e => new BuoyOutfit { id = e.id, price = e.price, typeOpen = e.typeOpen }).ToArray();
        return (skins, buoys);
    }

    /// <summary>
    /// Accepts null as well as an empty list and rejects both, so Load can go straight on to Select
    /// with the result.
    /// </summary>
    private static List<Entry> Check(List<Entry>? entries, string kind)
    {
        if (entries is null || entries.Count == 0) throw new ContentException(FileName, $"lists no {kind}s.");
        for (int i = 0; i < entries.Count; i++)
        {
            // Ids must run 0, 1, 2 and so on, which rules out gaps and duplicates: ids 0, 2 fail
            // at position 1.
            if (entries[i].id != i) throw new ContentException(FileName, $"{kind} at position {i} has id {entries[i].id}; ids must equal positions.");
            if (entries[i].price < 0) throw new ContentException(FileName, $"{kind} {i} has a negative price.");
        }
        return entries;
    }
}
