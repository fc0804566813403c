using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Storage;
using Timer = Floatline.Game.Player.Timer;

namespace Floatline.Game.Tests;

public class AudioManagerTests
{
    private const float Frame = 1 / 60f;
    private const float Level = 0.5f;     // every sample of the test song
    private const float SongVolume = 0.8f;

    /// <summary>A runtime with a three-song catalogue of constant clips, the manager, its two sources routed through two mixers, and the run timer.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly AudioManager Manager;
        public readonly AudioMixer Music = new("Music");
        public readonly AudioMixer Sound = new("Sound");
        public readonly Timer Timer;
        public readonly AudioClip[] Effects = { Constant(0.1f, 0.2f), Constant(0.2f, 0.2f), Constant(0.3f, 0.2f) };
        public AudioCapture? Capture;

        public Rig()
        {
            var store = new MemoryKeyValueStore();
            store.SetInt("CurrentSong", 1);
            Runtime = new Runtime(new RuntimeOptions { Store = store });
            var songs = Music.AddGroup("Songs");
            Runtime.Resources.Register("MapData", () =>
            {
                var data = new MapData();
                for (int i = 0; i < 3; i++)
                    data.maps.Add(new MapInfo { id = i, audioClip = Constant(Level, 60), mixer = songs, volume = SongVolume });
                return data;
            });
            var root = new SceneObject("AudioManager");
            Manager = root.AddComponent<AudioManager>();
            Manager.song = new SceneObject("Song", root.Transform).AddComponent<AudioSource>();
            Manager.sound = new SceneObject("Sound", root.Transform).AddComponent<AudioSource>();
            Manager.sound.OutputGroup = Sound.Master;
            Manager.soundEffects = Effects;
            Timer = new SceneObject("Timer").AddComponent<Timer>();
            Runtime.Tick(Frame); // first frame: both register on the bus
        }

        public AudioSource Song => Manager.song!;

        public void Post(EventID id, object? param = null) => EventDispatcher.Instance.PostEvent(id, param);

        /// <summary>Starts recording the mixed output; times passed to the capture count from here.</summary>
        public AudioCapture Record() => Capture = Runtime.Audio.StartCapture();

        /// <summary>The music's level at a moment of the recording, as a share of the song's full volume.</summary>
        public float LevelAt(double seconds) => Capture!.MeanLeft(seconds - 0.005, seconds + 0.005) / (Level * SongVolume);

        public void Dispose() => Runtime.Dispose();
    }

    private static AudioClip Constant(float value, float seconds)
    {
        var samples = new float[(int)(seconds * AudioSystem.SampleRate) * 2];
        Array.Fill(samples, value);
        return new AudioClip("dc", 2, AudioSystem.SampleRate, samples);
    }

    private static float OutQuad(float t) => 1 - (1 - t) * (1 - t);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // the fade counts game time: at half speed it takes six real seconds
    public void RunStartPlaysTheStoredSongFromZeroRisingOverThreeSecondsOfGameTime(float timeScale)
    {
        using var rig = new Rig();
        rig.Runtime.Clock.TimeScale = timeScale;
        rig.Record();
        rig.Post(EventID.OnPlayerStart);
        Assert.Same(rig.Manager.maps[1], rig.Manager.curMap);
        Assert.Same(rig.Timer, rig.Manager.timer);
        rig.Runtime.Advance(3 / timeScale + 1);

        Assert.True(rig.LevelAt(0.01) < 0.02f);
        for (float game = 0.5f; game < 3f; game += 0.5f)
            Assert.Equal(OutQuad(game / 3), rig.LevelAt(game / timeScale), 0.02);
        Assert.Equal(1f, rig.LevelAt(3 / timeScale + 0.5), 0.001);
        Assert.Equal(3 / timeScale + 1, rig.Song.Time, 0.02);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the pause button sets the time scale to 0: the fade and the pause still finish
    public void HitFadesOutWithinOneRealSecondAndPausesKeepingThePosition(float timeScale)
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(5);
        rig.Post(EventID.OnPlayerHit);
        rig.Runtime.Clock.TimeScale = timeScale;
        rig.Record();
        rig.Runtime.Advance(1f + Frame);

        Assert.True(rig.Song.IsPaused);
        Assert.Equal(0f, rig.Capture!.Peak(1.0, 1.0 + Frame));
        Assert.True(rig.LevelAt(0.5) is > 0.1f and < 0.9f, "the music fades rather than stops");
        float kept = rig.Song.Time;
        Assert.Equal(6f, kept, 0.05);
        rig.Runtime.Advance(2);
        Assert.Equal(kept, rig.Song.Time);
        Assert.Equal(0f, rig.Capture.Peak(1.1, 3));
        Assert.Equal(1, ((CountingVibration)rig.Runtime.Audio.Vibration).Count);
    }

    [Fact]
    public void ContinueAfterAReviveResumesAtTheRunTimersTimeAndFadesInOverThreeRealSeconds()
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(10);
        rig.Post(EventID.OnPlayerHit);
        Assert.Equal(8f, rig.Timer.currentTime, 0.05);
        rig.Runtime.Clock.TimeScale = 0;   // the revive offer waits with the game stopped
        rig.Runtime.Advance(3);
        rig.Post(EventID.OnPlayerRevive);
        rig.Runtime.Clock.TimeScale = 1;
        rig.Post(EventID.OnPlayerContinue);

        Assert.True(rig.Song.IsPlaying);
        Assert.Equal(rig.Timer.currentTime, rig.Song.Time, 0.001);
        rig.Record();
        rig.Runtime.Advance(4);
        Assert.Equal(OutQuad(0.5f), rig.LevelAt(1.5), 0.02);
        Assert.Equal(1f, rig.LevelAt(3.5), 0.001);
        Assert.Equal(12f, rig.Song.Time, 0.05);
    }

    [Fact]
    public void SongStaysInStepWithTheRunOverUnevenFrames()
    {
        // The rider is paced by game time; the play head must not drift from it whatever the frame rate does
        // (mixing whole frames per tick would lose up to a frame of audio every tick without the carry-over).
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        double start = rig.Runtime.Clock.Time;
        float[] frames = { 1 / 60f, 1 / 144f, 1 / 30f, 0.0123f, 1 / 75f };
        for (int i = 0; i < 3000; i++) rig.Runtime.Tick(frames[i % frames.Length]);
        rig.Post(EventID.OnPlayerPause);
        double run = rig.Runtime.Clock.Time - start;
        Assert.Equal(run, rig.Timer.currentTime, 0.001);
        Assert.Equal(run, rig.Song.Time, 0.001);
    }

    [Fact]
    public void PauseAndResumeWithinOneSecondLeaveTheMusicPlaying()
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(4);
        rig.Post(EventID.OnPlayerPause);
        rig.Runtime.Clock.TimeScale = 0;
        rig.Runtime.Advance(0.5f);
        rig.Runtime.Clock.TimeScale = 1;
        rig.Post(EventID.OnPlayerResume);
        rig.Record();
        rig.Runtime.Advance(4); // well past the moment the first pause would have fallen

        Assert.True(rig.Song.IsPlaying);
        Assert.Equal(1f, rig.LevelAt(3.5), 0.001);
    }

    [Fact]
    public void HitInTheFirstTwoSecondsWaitsInSilenceThenStartsTheSongFromItsStart()
    {
        // The revive puts the rider on the lead-in, before the song's start: the song must begin as the
        // rider gets back to the start, not at once (which left the music ahead of the ride).
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(1);
        rig.Post(EventID.OnPlayerHit);
        rig.Runtime.Advance(2);
        Assert.Equal(-1f, rig.Timer.currentTime, 0.02);
        rig.Post(EventID.OnPlayerContinue);
        Assert.Equal(-1f, rig.Song.Time, 0.02);
        rig.Record();
        rig.Runtime.Advance(1.5f);
        Assert.Equal(0.5f, rig.Song.Time, 0.02);
        Assert.Equal(0f, rig.LevelAt(0.9), 0.0001);
    }

    [Fact]
    public void EffectsOverlapTheMusicWithoutInterruptingIt()
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(4);
        rig.Record();
        rig.Manager.SoundPlayOneShot(0);
        rig.Manager.SoundPlayOneShot(0);
        rig.Runtime.Advance(0.5f);

        float music = Level * SongVolume;
        Assert.Equal(music + 2 * 0.1f, rig.Capture!.MeanLeft(0.05, 0.15), 0.001);
        Assert.Equal(music, rig.Capture.MeanLeft(0.3, 0.5), 0.001);
        Assert.True(rig.Song.IsPlaying);
        Assert.Equal(4.5f, rig.Song.Time, 0.02);
    }

    [Fact]
    public void DeathPlaysTheLosingEffectAndStopsTheMusicAtOnce()
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(4);
        rig.Record();
        rig.Post(EventID.OnPlayerDead);
        rig.Runtime.Advance(0.5f);
        Assert.False(rig.Song.IsPlaying);
        Assert.Equal(0.3f, rig.Capture!.MeanLeft(0.02, 0.18), 0.001); // effect 2 alone
        Assert.Equal(0f, rig.Capture.Peak(0.25, 0.5));
    }

    [Fact]
    public void EndPoolStopsTheMusicAndTheWinPlaysOnlyItsEffectOnce()
    {
        using var rig = new Rig();
        rig.Manager.Register(); // a second registration on the same bus must not double the handlers
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(4);
        rig.Post(EventID.OnPlayerEnterPool);
        Assert.False(rig.Song.IsPlaying);
        rig.Record();
        rig.Post(EventID.OnPlayerWin);
        rig.Runtime.Advance(0.5f);
        Assert.Equal(0.2f, rig.Capture!.MeanLeft(0.02, 0.18), 0.001);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void HitsAndFallsVibrateOnlyWithTheToggleOnAndTakeOffNever(bool vibrate, int expected)
    {
        using var rig = new Rig();
        rig.Manager.vibrate = vibrate;
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(3);
        rig.Post(EventID.OnPlayerFly, true);
        rig.Runtime.Advance(1.5f);
        Assert.True(rig.Song.IsPlaying);   // taking off changes nothing
        rig.Post(EventID.OnPlayerHit);
        rig.Post(EventID.OnPlayerFly, false);
        Assert.Equal(expected, ((CountingVibration)rig.Runtime.Audio.Vibration).Count);
    }

    [Fact]
    public void CoinsAndClonesAreSilent()
    {
        using var rig = new Rig();
        rig.Record();
        rig.Post(EventID.OnPlayerHitCoin);
        rig.Post(EventID.OnPlayerHitClone);
        rig.Runtime.Advance(0.5f);
        Assert.Equal(0f, rig.Capture!.Peak(0, 0.5));
    }

    [Fact]
    public void MutedMusicMixerSilencesTheSongButNotTheEffects()
    {
        using var rig = new Rig();
        rig.Post(EventID.OnPlayerStart);
        rig.Runtime.Advance(4);
        Assert.True(rig.Music.SetFloat("volume", -80));
        rig.Record();
        rig.Manager.SoundPlayOneShot(0);
        rig.Runtime.Advance(0.5f);
        Assert.Equal(0.1f, rig.Capture!.MeanLeft(0.02, 0.18), 0.001);
        Assert.Equal(0f, rig.Capture.Peak(0.25, 0.5));
        Assert.True(rig.Song.IsPlaying); // muted, not stopped: unmuting brings it back in place
    }

    [Fact]
    public void PlayingAnEmptyCatalogueEntryChangesNothing()
    {
        using var rig = new Rig();
        rig.Manager.maps[2] = null!;
        rig.Manager.Play(0, 0);
        rig.Manager.Play(2, 0);
        Assert.Null(rig.Manager.curMap);
        Assert.True(rig.Song.IsPlaying);
    }
}
