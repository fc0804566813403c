/*
 * Checks the ad settings registered when the game content is installed. One test loads both
 * networks' data from a fresh runtime and holds it to test mode and well-formed ids; the other
 * hands the parser a field it must reject.
 */
using Floatline.Content.Data;
using Floatline.Platform;
using Floatline.Platform.Services.Ads;
using GameCommon.GameAdvertisment;

namespace Floatline.Content.Tests;

public class AdsDataContentTests
{
    [Fact]
    public void TheShippedAdDataIsInTestModeWithIdsInEachNetworksForm()
    {
        using var rt = new Runtime();
        GameContent.Install(rt);
        var admob = rt.Resources.Load<AdsData>(AdsData.Resource)!;
        Assert.True(admob.isTest);
        Assert.True(admob.videoReward.enble);
        Assert.True(admob.limitVideoReward > 0);
        // Outside test mode these ids are used as they stand; a typo would only show as failed loads.
        Assert.True(UnitAdNetwork.IsValidApplicationId(admob.idAndroid));
        Assert.All(new[] { admob.banner, admob.interstitial, admob.videoReward }, u => Assert.True(UnitAdNetwork.IsValidUnitId(u.idAndroid)));

        var orbis = rt.Resources.Load<OrbisAdsData>(OrbisAdsData.Resource)!;
        Assert.Equal(PlacementAdNetwork.TestGameId, orbis.idAndroid);
        Assert.Equal(("video", "rewardedVideo"), (orbis.placementVideo, orbis.placementVideoReward));
    }

    [Fact]
    public void AMisspelledFieldInTheAdDataIsAnError()
    {
        // Since isTest is a field of AdsData, the unknown enable is what has to make the parse
        // throw. The message must carry the resource name so that the faulty data can be found.
        var ex = Assert.Throws<ContentException>(() => CatalogueJson.Parse<AdsData>(AdsData.Resource, "{ \"isTest\": true, \"enable\": true }"));
        Assert.Contains(AdsData.Resource, ex.Message);
    }
}
