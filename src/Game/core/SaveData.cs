/*
 * Keeps stored progress and the in-memory catalogue records in step: Awake prepares the store and
 * then has LoadData copy it out, while ResetData clears both sides. Songs, skins and buoys are
 * matched to their progress by list position, so reordering a list would attach old unlocks to
 * other entries.
 */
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
        var progress = Progress.Of(Runtime);
        progress.CheckTypes(ProgressKeys.All(mapData?.maps.Count ?? 0, skinOutfits.Length, buoyOutfits.Length));
        // Must run before LoadData, or the records would miss the defaults on a first run.
        progress.WriteFirstRunDefaults();
        LoadData();
    }

    public void LoadData()
    {
        var progress = Progress.Of(Runtime);
        if (mapData is not null)
        {
            for (int i = 0; i < mapData.maps.Count; i++)
            {
                var map = mapData.maps[i];
                // Only ever raises the flag: a song already marked bought stays so without a
                // stored unlock.
                if (progress.IsSongUnlocked(i)) map.isBought = true;
                map.star = progress.Stars(i);
                map.highScore = progress.BestScore(i);
            }
        }
        for (int i = 0; i < skinOutfits.Length; i++)
            if (progress.HasSkin(i)) skinOutfits[i].isBought = true;
        for (int i = 0; i < buoyOutfits.Length; i++)
            if (progress.HasBuoy(i)) buoyOutfits[i].isBought = true;
    }

    /// <summary>Forgets all progress; the next creation writes the first-run defaults again.</summary>
    public void ResetData()
    {
        // The records are cleared by hand below because LoadData never sets isBought back to
        // false.
        Progress.Of(Runtime).Reset();
        if (mapData is not null)
        {
            for (int i = 0; i < mapData.maps.Count; i++)
            {
                var map = mapData.maps[i];
                // Songs 0 and 1 keep their flag; of four songs, only 2 and 3 are locked.
                if (i >= 2) map.isBought = false;
                map.star = 0;
                map.highScore = 0;
            }
        }
        for (int i = 1; i < skinOutfits.Length; i++) skinOutfits[i].isBought = false;
        for (int i = 1; i < buoyOutfits.Length; i++) buoyOutfits[i].isBought = false;
    }
}
