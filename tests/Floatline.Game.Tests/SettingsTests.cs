/*
 * Checks that the interface controller carries the stored music and sound switches over to the two
 * audio mixers. A test fills a key-value store and passes it to Create, which builds the world and
 * runs the controller's first frame, so the values must be in the store before that call. The
 * assertions then compare the mixers' master volumes, in decibels, with the store and the
 * controller's flags.
 */
using Floatline.Game.Core;
using Floatline.Game.UI;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Storage;

namespace Floatline.Game.Tests;

public class SettingsTests
{
    private static (UIController Ui, AudioMixer Music, AudioMixer Sound) Create(MemoryKeyValueStore store)
    {
        TestWorld.Create(store);
        new SceneObject("gm").AddComponent<GameManager>();
        var obj = new SceneObject("ui");
        // Kept inactive until both mixers are assigned, so the controller does not wake up without
        // them.
        obj.SetActive(false);
        var ui = obj.AddComponent<UIController>();
        ui.musicMixer = new AudioMixer("Music");
        ui.soundMixer = new AudioMixer("Sound");
        obj.SetActive(true);
        Runtime.Current.Tick(1 / 60f); // the controller's first frame applies the stored switches
        return (ui, ui.musicMixer, ui.soundMixer);
    }

    [Theory]
    [InlineData(1, 1, 0f, 0f)]
    [InlineData(0, 1, -80f, 0f)]
    [InlineData(1, 0, 0f, -80f)]
    public void TheFirstFrameAppliesTheStoredSwitchesAndKeepsThem(int music, int sound, float musicDb, float soundDb)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Music", music);
        store.SetInt("Sound", sound);
        store.SetInt("Vibration", 1);
        var (ui, musicMixer, soundMixer) = Create(store);
        // Create leaves its runtime in Runtime.Current; taking it here disposes it when the test
        // ends.
        using var rt = Runtime.Current;
        Assert.Equal(musicDb, musicMixer.Master.VolumeDb);
        Assert.Equal(soundDb, soundMixer.Master.VolumeDb);
        Assert.Equal((music, sound), (store.GetInt("Music"), store.GetInt("Sound")));
        Assert.Equal((music == 1, sound == 1), (ui.musicIsOn, ui.soundIsOn));
    }

    [Fact]
    public void ASwitchTurnedBackOnComesBackAtTheStoredVolume()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Music", 1);
        store.SetInt("MusicVolumePercent", 50);
        var (ui, music, _) = Create(store);
        using var rt = Runtime.Current;
        ui.TurnMusic();
        Assert.Equal(-80f, music.Master.VolumeDb);
        Assert.Equal(0, store.GetInt("Music"));
        ui.TurnMusic();
        // Half volume is 20 * log10(0.5), about -6.02 dB, compared to three decimals.
        Assert.Equal(20f * MathF.Log10(0.5f), music.Master.VolumeDb, 3);
    }
}
