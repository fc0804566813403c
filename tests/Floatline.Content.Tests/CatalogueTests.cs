/*
 * Holds the shipped song and outfit catalogues to the rules the game relies on, then feeds the
 * song loader small JSON texts to check its error messages and its number parsing. SilentClip
 * stands in for real audio, so a clip's length comes from the JSON alone.
 */
using System.Globalization;
using Floatline.Content.Data;

namespace Floatline.Content.Tests;

public class CatalogueTests
{
    [Fact]
    public void TheShippedSongCatalogueKeepsItsRules()
    {
        var data = SongCatalogue.Load(CatalogueJson.ReadEmbedded("MapData.json"), SongCatalogue.SilentClip);
        Assert.True(data.maps.Count >= 12);
        // Each id must equal its position in the list, so inserting or reordering songs means
        // renumbering them.
        Assert.All(data.maps, (m, i) => Assert.Equal(i, m.id));
        Assert.All(data.maps, m => Assert.InRange(m.audioClip!.Length, 60f, 180f));
        Assert.Equal(data.maps.Count, data.maps.Select(m => m.songName).Distinct().Count());
        Assert.Equal(0, data.maps[0].coinsOpen);
        Assert.Equal(0, data.maps[1].coinsOpen);
        var (skins, buoys) = OutfitCatalogue.Load(CatalogueJson.ReadEmbedded("Outfits.json"));
        Assert.Equal(15, skins.Length);
        Assert.True(buoys.Length >= 10);
    }

    /// <summary>
    /// In order: an id that differs from its position, an empty list, a trailing comma after the
    /// only song, and text where a number belongs. The last is spread over several lines to prove
    /// that the reported line is counted, not fixed at 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"maps\": [ { \"id\": 1, \"songName\": \"A\", \"length\": 90, \"volume\": 1, \"pitch\": 1, \"loop\": false, \"typeOpen\": \"Coins\", \"coinsOpen\": 0 } ] }", "position 0 has id 1")]
    [InlineData("{ \"maps\": [ ] }", "lists no songs")]
    [InlineData("{ \"maps\": [ { \"id\": 0, \"songName\": \"A\", \"length\": 90, \"volume\": 1, \"pitch\": 1, \"loop\": false, \"typeOpen\": \"Coins\", \"coinsOpen\": 0 }, ] }", "line 1")]
    [InlineData("{\n  \"maps\": [\n    { \"id\": 0, \"songName\": \"A\", \"length\": \"long\" }\n  ]\n}", "line 3")]
    public void ABrokenCatalogueNamesTheResourceAndWhatIsWrong(string json, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => SongCatalogue.Load(json, SongCatalogue.SilentClip));
        Assert.StartsWith("MapData", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void NumbersReadTheSameUnderADecimalCommaLocale()
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when an assertion fails. Under de-DE the dot groups digits, and a culture-bound parse
        // would read 0.75 as 75.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var data = SongCatalogue.Load("{ \"maps\": [ { \"id\": 0, \"songName\": \"A\", \"length\": 90.5, \"volume\": 0.75, \"pitch\": 1, \"loop\": false, \"typeOpen\": \"Video\", \"coinsOpen\": 0 } ] }", SongCatalogue.SilentClip);
            Assert.Equal(0.75f, data.maps[0].volume);
            Assert.Equal(90.5f, data.maps[0].audioClip!.Length, 3);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
