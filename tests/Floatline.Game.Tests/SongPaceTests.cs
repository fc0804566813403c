using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Timer = Floatline.Game.Player.Timer;

namespace Floatline.Game.Tests;

/// <summary>
/// A run heard through a simulated sound device: the rider, the run timer and the audio manager with a
/// song whose frames spell their position, so the test knows exactly what was heard when.
/// </summary>
public class SongPaceTests
{
    private sealed class HeardRun : IDisposable
    {
        public readonly PlayerRig Rig;
        public readonly AudioManager Manager;
        public readonly Timer Timer;
        public readonly SimulatedAudioDevice? Device;
        public readonly AudioClip Song = PositionSignal.Create(PlayerRig.SongLength);

        public HeardRun(double ratio, double latency, bool withDevice = true)
        {
            Rig = new PlayerRig(mode: Platform.Splines.SplineUpdateMode.Frame);
            MapData.Instance!.maps[0].audioClip = Song;
            Rig.gm.curMap = MapData.Instance.maps[0];
            var root = new SceneObject("AudioManager");
            Manager = root.AddComponent<AudioManager>();
            Manager.song = new SceneObject("Song", root.Transform).AddComponent<AudioSource>();
            Manager.sound = new SceneObject("Sound", root.Transform).AddComponent<AudioSource>();
            Timer = new SceneObject("Timer").AddComponent<Timer>();
            if (withDevice) Device = new SimulatedAudioDevice(Rig.rt.Audio, ratio, latency, 512);
            Frame();
            Manager.Register();
        }

        public Runtime Rt => Rig.rt;

        public void Frame(double seconds = 1 / 60.0)
        {
            Device?.Advance(seconds);
            Rig.rt.Tick((float)seconds);
        }

        public void Run(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++) Frame();
        }

        /// <summary>The song second being heard now, or NaN where it cannot be read (silence, a fade).</summary>
        public double Heard() => Device is null ? double.NaN :
            PositionSignal.Decode(Device.Played, (long)Math.Floor(Device.HeardFrameAt(Device.Now)), Song.FrameCount) / AudioSystem.SampleRate;

        /// <summary>The song second the rider stands at.</summary>
        public double RiderTime => Rig.player.SongTimeAt(Rig.follower.Percent);

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(0.999, 0.02, false)]
    [InlineData(1.0, 0.1, false)]
    [InlineData(1.001, 0.2, false)]
    [InlineData(1.001, 0.05, true)]
    [InlineData(0.999, 0.2, true)]
    public void TheRiderRidesWhatIsHeardAndReachesTheEndAsTheSongEnds(double ratio, double latency, bool stall)
    {
        const double step = 1 / 120.0;
        using var run = new HeardRun(ratio, latency);
        run.Rig.Start();
        double worst = 0, reachedEnd = double.NaN;
        bool stalled = !stall;
        var heardAt = new List<(double Now, double Frame)>();
        for (int i = 0; i < 65 / step && double.IsNaN(reachedEnd); i++)
        {
            if (!stalled && run.Device!.Now > 30)
            {
                // The window is dragged: the game's thread stands still for 300 ms while the device plays on.
                stalled = true;
                run.Frame(0.3);
                continue;
            }
            run.Frame(step);
            heardAt.Add((run.Device!.Now, run.Device.HeardFrameAt(run.Device.Now)));
            if (run.Rig.follower.Percent >= 1.0) reachedEnd = run.Device.Now;
            double heard = run.Heard();
            // After the fade-in, what is heard is readable; the rider is where the ear is.
            if (!double.IsNaN(heard) && run.Device.Now > 4) worst = Math.Max(worst, Math.Abs(run.RiderTime - heard));
        }
        for (int i = 0; i < 60; i++) run.Frame(step);
        Assert.False(double.IsNaN(reachedEnd), "the rider never reached the end");

        // The device frame that held the song's last frame, and the moment the ear got it.
        var played = run.Device!.Played;
        long endFrame = -1;
        for (long f = played.Count / 2 - 1; f >= 0 && endFrame < 0; f--)
        {
            double pos = PositionSignal.Decode(played, f, run.Song.FrameCount);
            if (!double.IsNaN(pos)) endFrame = f + (long)Math.Round(run.Song.FrameCount - 1 - pos);
        }
        int k = heardAt.FindIndex(h => h.Frame >= endFrame);
        Assert.True(k > 0, "the song's end was never heard");
        double heardEnd = heardAt[k - 1].Now + (endFrame - heardAt[k - 1].Frame) / (heardAt[k].Frame - heardAt[k - 1].Frame) * step;
        Assert.True(Math.Abs(reachedEnd - heardEnd) < 0.020, $"rider at the end {(reachedEnd - heardEnd) * 1000:F1} ms from the heard end");
        Assert.True(worst < (stall ? 0.06 : 0.02), $"rider off the heard song by up to {worst * 1000:F1} ms");
    }

    [Fact]
    public void AReviveResumesTheHeardSongAtTheRidersPlacedPercentAtOnce()
    {
        using var run = new HeardRun(1.0005, 0.1);
        run.Rig.Start();
        run.Run(20);
        run.Rig.Post(EventID.OnPlayerHit);
        run.Run(2);
        run.Rig.Post(EventID.OnPlayerRevive);
        run.Run(0.5);
        double placed = run.RiderTime;
        Assert.Equal(placed, run.Timer.currentTime, 3);
        run.Rig.Post(EventID.OnPlayerContinue);
        // The song is heard from the rider's place the moment the ride goes on, not a device latency later.
        Assert.Equal(placed, run.Rt.Audio.SongClock.Time, 2);
        run.Run(4);
        Assert.Equal(run.Heard(), run.RiderTime, 0.01);
    }

    [Fact]
    public void AHitPutsTheTimerAtTheSongTimeOfTheRevivePercentNotTwoSecondsBack()
    {
        // The rider steps back 2 / L of the spline, which is 2 / (1 - start percent) seconds of song: with
        // the timer 2 s back, music and rider came apart by about 0.1 s at every revive.
        using var run = new HeardRun(1, 0, withDevice: false);
        run.Rig.Start();
        run.Run(20);
        run.Rig.Post(EventID.OnPlayerHit);
        run.Rig.Post(EventID.OnPlayerRevive);
        run.Frame();
        float expected = run.Rig.player.SongTimeAt(run.Rig.follower.Percent);
        Assert.Equal(expected, run.Timer.currentTime, 4);
        Assert.Equal(20 - 2 / (1 - run.Rig.startPercent), run.Timer.currentTime, 1);
        run.Rig.Post(EventID.OnPlayerContinue);
        Assert.Equal(expected, run.Manager.song!.Time, 3);
        run.Run(5);
        Assert.Equal(run.Manager.song!.Time, run.RiderTime, 2);
    }

    [Fact]
    public void ALostDeviceLetsTheRideGoOnByTheGameClock()
    {
        using var run = new HeardRun(1.0, 0.05);
        run.Rig.Start();
        run.Run(10);
        Assert.True(run.Rt.Audio.SongClock.IsLive);
        run.Device!.Lose();
        run.Run(1);
        Assert.False(run.Rt.Audio.SongClock.IsLive);
        double before = run.RiderTime;
        run.Run(2);
        Assert.Equal(before + 2, run.RiderTime, 1);
    }
}
