using Floatline.Game.Audio;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio;

namespace Floatline.Content.Music;

/// <summary>
/// The game's audio routing and assets: a music mixer (every song through its "Songs" group) and a sound
/// mixer (every effect through its "Effects" group), each with its exposed "volume" for the settings
/// toggles; the song library; the effect clips; and the persistent audio manager with its two sources.
/// </summary>
public static class GameAudio
{
    public const string MusicMixerResource = "MusicMixer";
    public const string SoundMixerResource = "SoundMixer";
    public const string SoundEffectsResource = "SoundEffects";

    /// <summary>Registers the mixers, the song library and the effects with the runtime's resources.</summary>
    public static void Install(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.Register(MusicMixerResource, () =>
        {
            var mixer = new AudioMixer("Music");
            mixer.AddGroup("Songs");
            return mixer;
        });
        resources.Register(SoundMixerResource, () =>
        {
            var mixer = new AudioMixer("Sound");
            mixer.AddGroup("Effects");
            return mixer;
        });
        resources.Register(SongLibrary.Resource, () => new SongLibrary(runtime.Options.CacheFolder, runtime.Audio.Shutdown, runtime.Diagnostics, SongCacheSetting.Bytes(runtime)));
        resources.Register(SoundEffectsResource, () =>
        {
            var effects = SoundEffects.MakeAll();
            // Headless nobody hears them: each is made if it is ever mixed. A player's are made ahead.
            if (!runtime.Options.Headless) SoundEffects.MakeSamplesInBackground(effects);
            return effects;
        });
        // With a player listening, have the synthesizer compiled before the menu asks for its first song.
        if (!runtime.Options.Headless) SongSynthesizer.WarmUp();
    }

    public static AudioMixer MusicMixer(Runtime runtime) =>
        runtime.Resources.Load<AudioMixer>(MusicMixerResource) ?? throw new InvalidOperationException("Audio is not installed: no music mixer.");

    public static AudioMixer SoundMixer(Runtime runtime) =>
        runtime.Resources.Load<AudioMixer>(SoundMixerResource) ?? throw new InvalidOperationException("Audio is not installed: no sound mixer.");

    public static SongLibrary Songs(Runtime runtime) =>
        runtime.Resources.Load<SongLibrary>(SongLibrary.Resource) ?? throw new InvalidOperationException("Audio is not installed: no song library.");

    /// <summary>The music group every song plays through.</summary>
    public static AudioMixerGroup SongGroup(Runtime runtime) => MusicMixer(runtime).FindGroup("Songs")!;

    /// <summary>The sound group every effect plays through.</summary>
    public static AudioMixerGroup EffectGroup(Runtime runtime) => SoundMixer(runtime).FindGroup("Effects")!;

    /// <summary>Routes every song of the catalogue through the music mixer.</summary>
    public static MapData Route(Runtime runtime, MapData maps)
    {
        var group = SongGroup(runtime);
        foreach (var map in maps.maps) map.mixer = group;
        return maps;
    }

    /// <summary>
    /// Builds the persistent audio manager: its object, a music source routed through the music mixer and an
    /// effect source routed through the sound mixer, and the effect clips. A copy made by a later scene load
    /// destroys itself and the first one lives on.
    /// </summary>
    public static AudioManager CreateAudioManager(Runtime runtime)
    {
        var root = new SceneObject("AudioManager");
        var manager = root.AddComponent<AudioManager>();
        if (root.IsDestroyed) return AudioManager.instance ?? manager;
        var song = new SceneObject("Song", root.Transform).AddComponent<AudioSource>();
        song.OutputGroup = SongGroup(runtime);
        var sound = new SceneObject("Sound", root.Transform).AddComponent<AudioSource>();
        sound.OutputGroup = EffectGroup(runtime);
        manager.song = song;
        manager.sound = sound;
        manager.soundEffects = runtime.Resources.Load<AudioClip[]>(SoundEffectsResource) ?? Array.Empty<AudioClip>();
        return manager;
    }
}
