/*
 * Builds the runtime that game tests run in, with storage in memory, a fixed seed, and a MapData
 * factory that fills the catalogue with one-minute clips numbered from 0.
 */
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

/// <summary>A fresh runtime with a small song catalogue registered, for game-level tests.</summary>
internal static class TestWorld
{
    public static Runtime Create(MemoryKeyValueStore? store = null, int songs = 6, List<string>? log = null)
    {
        // Passing a store lets a test prepare saved values or keep them across two runtimes.
        var runtime = new Runtime(new RuntimeOptions { Store = store ?? new MemoryKeyValueStore(), Seed = 3 });
        if (log is not null) runtime.Log.MessageLogged += (_, m) => log.Add(m);
        runtime.Resources.Register("MapData", () =>
        {
            var data = new MapData();
            for (int i = 0; i < songs; i++)
                data.maps.Add(new MapInfo { id = i, songName = $"Song {i}", audioClip = new AudioClip($"s{i}", 2, 44100, 44100 * 60) });
            return data;
        });
        return runtime;
    }
}
