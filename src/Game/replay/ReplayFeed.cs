using System.Globalization;
using Floatline.Platform;
using Floatline.Platform.Replays;

namespace Floatline.Game.Replay;

/// <summary>
/// Hands a recording's frames back to a runtime, one per tick, whoever drives the ticks (the headless
/// replay or the window): each frame's input and time step, what the song clock heard on it, and the ad
/// answers due on it. The recording starts on the frame after its track was built, so the feed begins
/// when the replayed run opens its own recording, and puts the physics phase back as it was then.
/// </summary>
public sealed class ReplayFeed
{
    private readonly InputRecording _recording;
    private readonly InputRecording? _openBefore;
    private readonly HeardSong _heard;
    private int _next;

    /// <summary>A feed for <paramref name="recording"/>; a recording open in <paramref name="runtime"/> now is not the replayed run's.</summary>
    public ReplayFeed(Runtime runtime, InputRecording recording)
    {
        _recording = recording;
        _openBefore = runtime.Recorder.Current;
        _heard = HeardSong.From(recording);
        Script = new ReplayScript(recording.Marks);
    }

    /// <summary>The recording's ad answers; the replayed run asks them (see <see cref="RunPlan.Replay"/>).</summary>
    public ReplayScript Script { get; }

    public bool Begun { get; private set; }

    /// <summary>All frames were handed over.</summary>
    public bool Done => Begun && _next >= _recording.Frames.Count;

    /// <summary>The index of the next frame to hand over.</summary>
    public int Frame => _next;

    public int FrameCount => _recording.Frames.Count;

    /// <summary>The time step of the next frame.</summary>
    public float NextDelta => _next < _recording.Frames.Count ? _recording.Frames[_next].DeltaSeconds : 0f;

    /// <summary>
    /// Whether the replayed run has begun: its recording was opened since this feed was made and no frame of
    /// it ran yet. The first time it has, the physics phase and the session's count of result cards
    /// the recording started at are restored.
    /// </summary>
    public bool TryBegin(Runtime runtime)
    {
        if (Begun) return true;
        if (runtime.Recorder.Current is not { } open || ReferenceEquals(open, _openBefore) || open.Frames.Count != 0) return false;
        if (_recording.Identity.TryGetValue(RunTape.PhysicsKey, out var phase)
            && double.TryParse(phase, NumberStyles.Float, CultureInfo.InvariantCulture, out var pending))
            runtime.PendingPhysicsTime = pending;
        if (TryIdentity(_recording, RunTape.ResultsShownKey, out int shown) && UI.UIController.instance is { } ui) ui.countRate = shown;
        Begun = true;
        return true;
    }

    /// <summary>Sets up the next recorded frame in <paramref name="runtime"/> (call just before its tick) and returns its time step.</summary>
    public float LoadNext(Runtime runtime)
    {
        if (!Begun || _next >= _recording.Frames.Count) throw new InvalidOperationException("The replay has no frame to hand over.");
        int frame = _next++;
        var input = _recording.Frames[frame];
        runtime.Audio.SongClock.Script(_heard.At(frame));
        Script.BeforeFrame(frame);
        runtime.Input.LoadFrame(input);
        return input.DeltaSeconds;
    }

    /// <summary>Reads a whole number from the recording's identity.</summary>
    public static bool TryIdentity(InputRecording recording, string key, out int value)
    {
        value = 0;
        return recording.Identity.TryGetValue(key, out var text)
               && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>What a run ridden with a sound device heard, by frame; nothing for a headless run.</summary>
    private sealed class HeardSong(double[] frames, double[] times, double[] leads)
    {
        private int _next;

        public static HeardSong From(InputRecording recording)
        {
            double[] Channel(string name) => recording.Channels.TryGetValue(name, out var v) ? v : [];
            var frames = Channel(RunTape.HeardFrameChannel);
            var times = Channel(RunTape.HeardTimeChannel);
            var leads = Channel(RunTape.HeardLeadChannel);
            return frames.Length == times.Length && frames.Length == leads.Length ? new HeardSong(frames, times, leads) : new HeardSong([], [], []);
        }

        /// <summary>The heard position and lead of <paramref name="frame"/>; frames are asked in order.</summary>
        public (double, double)? At(int frame)
        {
            while (_next < frames.Length && frames[_next] < frame) _next++;
            return _next < frames.Length && frames[_next] == frame ? (times[_next], leads[_next]) : null;
        }
    }
}
