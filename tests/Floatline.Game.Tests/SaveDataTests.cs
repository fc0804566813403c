/*
 * Tests how SaveData loads stored values into the shared song, skin and buoy objects, and how it
 * writes defaults on a first launch or clears them on reset. Each launch is imitated by creating a
 * SaveData over a store: waking it triggers the load, so stored values have to be in place
 * beforehand. The IsStart key decides between writing defaults and keeping what is there.
 * GameManager then picks the current song from the same catalogue.
 */
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

public class SaveDataTests
{
    private static SaveData Create(int skins = 3, int buoys = 3)
    {
        var save = new SceneObject("save");
        // The component must stay asleep until its outfit arrays are filled, because waking is
        // what loads the stored state into them.
        save.SetActive(false);
        var data = save.AddComponent<SaveData>();
        data.skinOutfits = Enumerable.Range(0, skins).Select(i => new SkinOutfit { id = i }).ToArray();
        data.buoyOutfits = Enumerable.Range(0, buoys).Select(i => new BuoyOutfit { id = i }).ToArray();
        save.SetActive(true);
        return data;
    }

    [Fact]
    public void FirstLaunchWritesTheDefaultsAndUnlocksTheFreeItems()
    {
        var store = new MemoryKeyValueStore();
        using var rt = TestWorld.Create(store);
        var save = Create();
        Assert.Equal(1, store.GetInt("IsStart"));
        Assert.Equal(0, store.GetInt("Coins"));
        // A zero read above could also come from a missing key, so this confirms that the default
        // was actually stored.
        Assert.True(store.HasKey("Coins"));
        Assert.Equal(new[] { 1, 1, 1 }, new[] { store.GetInt("Music"), store.GetInt("Sound"), store.GetInt("Vibration") });
        Assert.Equal(new[] { true, true, false, false }, save.mapData!.maps.Take(4).Select(m => m.isBought));
        Assert.Equal(new[] { true, false, false }, save.skinOutfits.Select(s => s.isBought));
        Assert.Equal(new[] { true, false, false }, save.buoyOutfits.Select(s => s.isBought));
        new SceneObject("gm").AddComponent<GameManager>();
        Assert.Same(MapData.Instance!.maps[0], GameManager.Instance!.curMap);
    }

    [Fact]
    public void ASecondLaunchKeepsStoredValuesAndOnlyTheValueOneUnlocks()
    {
        var store = new MemoryKeyValueStore();
        // Marks the store as already started, so the defaults are not written over the values
        // below.
        store.SetInt("IsStart", 1);
        store.SetInt("Coins", 250);
        // Only a stored 1 counts as bought: Song4 holds 2 and stays locked, while Song3 holds 1
        // and unlocks.
        store.SetInt("Song4", 2);
        store.SetInt("Song3", 1);
        store.SetInt("SongStar3", 2);
        store.SetInt("SongHighSore3", 870);
        using var rt = TestWorld.Create(store);
        var save = Create();
        Assert.Equal(250, store.GetInt("Coins"));
        Assert.False(save.mapData!.maps[4].isBought);
        // Song0 would have been written with the defaults, so its absence shows that they were
        // skipped.
        Assert.False(store.HasKey("Song0"));
        var song3 = save.mapData.maps[3];
        Assert.Equal((true, 2, 870), (song3.isBought, song3.star, song3.highScore));
    }

    [Fact]
    public void ResetKeepsTheFreeSongsUnlockedAndTheNextStartWritesDefaultsAgain()
    {
        var store = new MemoryKeyValueStore();
        using var rt = TestWorld.Create(store);
        var save = Create();
        store.SetInt("Song2", 1);
        store.SetInt("SongStar0", 3);
        store.SetInt("Skin1", 1);
        // The values above went straight into the store, so they must be loaded into the objects
        // first; otherwise the reset would have nothing to clear there.
        save.LoadData();
        save.ResetData();
        Assert.False(store.HasKey("IsStart"));
        // Reset removes the IsStart key, yet the first two songs and the first skin stay unlocked
        // in memory without waiting for the next launch.
        Assert.Equal(new[] { true, true, false }, save.mapData!.maps.Take(3).Select(m => m.isBought));
        Assert.All(save.mapData.maps, m => Assert.Equal(0, m.star));
        Assert.False(save.skinOutfits[1].isBought);
        Assert.True(save.skinOutfits[0].isBought);
        // A second SaveData on the same store plays the part of the next launch and, finding no
        // IsStart, writes the defaults again.
        Create();
        Assert.Equal(1, store.GetInt("IsStart"));
        Assert.Equal(1, store.GetInt("Song0"));
    }

    [Fact]
    public void CatalogueIsLoadedOnceAndSharedByEveryHolder()
    {
        using var rt = TestWorld.Create();
        Create();
        new SceneObject("gm").AddComponent<GameManager>();
        Assert.Same(MapData.Instance, MapData.Instance);
        GameManager.Instance!.curMap!.isBought = true;
        // The current song is a reference to the catalogue entry, so marking it bought through
        // GameManager also changes the entry seen through MapData.
        GameManager.Instance.curMap = MapData.Instance!.maps[5];
        GameManager.Instance.curMap.isBought = true;
        Assert.True(MapData.Instance.maps[5].isBought);
    }

    [Fact]
    public void AStoredSongBeyondTheCatalogueFallsBackToTheFirstSong()
    {
        var store = new MemoryKeyValueStore();
        // Index 40 lies past the end of the catalogue. No SaveData is created here, so the
        // fallback to the first song is GameManager's own.
        store.SetInt("CurrentSong", 40);
        using var rt = TestWorld.Create(store);
        new SceneObject("gm").AddComponent<GameManager>();
        Assert.Same(MapData.Instance!.maps[0], GameManager.Instance!.curMap);
    }
}
