using Floatline.Game.Level;
using Floatline.Platform;

namespace Floatline.Game.Core;

/// <summary>
/// Writes the first-run defaults and copies the stored unlocks, stars and best scores into the shared
/// catalogue records each time it is created.
/// </summary>
public class SaveData : Component
{
    public MapData? mapData;
    public SkinOutfit[] skinOutfits = Array.Empty<SkinOutfit>();
    public BuoyOutfit[] buoyOutfits = Array.Empty<BuoyOutfit>();

    protected override void Awake()
    {
        mapData ??= MapData.Instance;
        var store = Runtime.Store;
        if (store.GetInt("IsStart") != 1)
        {
            store.SetInt("Coins", 0);
            store.SetInt("CurrentSkin", 0);
            store.SetInt("CurrentBuoy", 0);
            store.SetInt("CurrentSong", 0);
            store.SetInt("Skin0", 1);
            store.SetInt("Buoy0", 1);
            store.SetInt("Song0", 1);
            store.SetInt("Song1", 1);
            store.SetInt("Music", 1);
            store.SetInt("Sound", 1);
            store.SetInt("Vibration", 1);
            store.SetInt("IsStart", 1);
        }
        LoadData();
    }

    public void LoadData()
    {
        var store = Runtime.Store;
        if (mapData is not null)
        {
            for (int i = 0; i < mapData.maps.Count; i++)
            {
                var map = mapData.maps[i];
                if (store.GetInt("Song" + i) == 1) map.isBought = true;
                map.star = store.GetInt("SongStar" + i);
                map.highScore = store.GetInt("SongHighSore" + i);
            }
        }
        for (int i = 0; i < skinOutfits.Length; i++)
            if (store.GetInt("Skin" + i) == 1) skinOutfits[i].isBought = true;
        for (int i = 0; i < buoyOutfits.Length; i++)
            if (store.GetInt("Buoy" + i) == 1) buoyOutfits[i].isBought = true;
    }

    /// <summary>Forgets all progress; the next creation writes the first-run defaults again.</summary>
    public void ResetData()
    {
        Runtime.Store.DeleteAll();
        if (mapData is not null)
        {
            for (int i = 0; i < mapData.maps.Count; i++)
            {
                var map = mapData.maps[i];
                if (i >= 2) map.isBought = false;
                map.star = 0;
                map.highScore = 0;
            }
        }
        for (int i = 1; i < skinOutfits.Length; i++) skinOutfits[i].isBought = false;
        for (int i = 1; i < buoyOutfits.Length; i++) buoyOutfits[i].isBought = false;
    }
}
