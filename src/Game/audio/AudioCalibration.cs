using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Input;
using Floatline.Platform.UI;

namespace Floatline.Game.Audio;

/// <summary>
/// The tap calibration screen: a steady click the player taps along to with any key, gamepad button or
/// mouse button (or a touch anywhere but on a button). While it is open the click is the song clock's
/// source, so each tap is read against what the device is heard to play; once eight taps have landed
/// within 150 ms of a click, the median of how late they came becomes the audio offset (stored at once,
/// and updated with every tap after). The circle pulses on the beat as the offset now places it, so the
/// player sees the click and the pulse come together. The music that played before is paused meanwhile.
/// </summary>
public class AudioCalibration : Component
{
    public const double ClickInterval = 0.5;
    public const double FirstClick = 0.5;
    public const double TrackSeconds = 60;

    /// <summary>The source that plays the click track (straight to the output, whatever the volumes).</summary>
    public AudioSource? click;
    public Text? countText;
    public Text? offsetText;
    /// <summary>The circle that pulses on the beat.</summary>
    public RectTransform? pulse;
    public Vector2 pulseSize = new(300, 300);

    private static AudioClip? s_track;
    private TapCalibration _taps = new(ClickInterval, FirstClick);
    private AudioSource? _musicBefore;
    private bool _musicWasPlaying;

    /// <summary>Runs when the screen closes (the settings refresh the offset they show).</summary>
    public event Action? Closed;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The taps so far.</summary>
    public TapCalibration Taps => _taps;

    /// <summary>Opens the screen and starts the click, pausing whatever music played.</summary>
    public void Open()
    {
        if (IsOpen) return;
        _taps = new TapCalibration(ClickInterval, FirstClick);
        var clock = Runtime.Audio.SongClock;
        _musicBefore = clock.Source;
        _musicWasPlaying = _musicBefore is { IsPlaying: true };
        if (_musicWasPlaying) _musicBefore!.Pause();
        SceneObject.SetActive(true);
        StartClick();
        Refresh();
    }

    /// <summary>Stops the click and gives the clock back to the music, which plays on if it played before.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        click?.Stop();
        var clock = Runtime.Audio.SongClock;
        clock.Source = _musicBefore;
        if (_musicWasPlaying && _musicBefore is { IsDestroyed: false }) _musicBefore.UnPause();
        _musicBefore = null;
        SceneObject.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Takes a tap now: the clock's position without the offset, against the click grid. True when it counted.</summary>
    public bool Tap()
    {
        var clock = Runtime.Audio.SongClock;
        double heard = clock.Time + clock.OffsetSeconds;
        if (!_taps.AddTap(heard)) return false;
        if (_taps.Median is { } median) AudioOffset.Set(Runtime, median * 1000);
        Refresh();
        return true;
    }

    protected override void Update()
    {
        if (click is null) return;
        if (!click.IsPlaying) StartClick();
        var input = Runtime.Input;
        bool closing = input.WasPressed(Key.Escape) || input.WasPressed(Key.PadEast);
        if (!closing && (input.AnyButtonPressed || PointerTap(input))) Tap();
        if (pulse is not null)
        {
            double t = Runtime.Audio.SongClock.Time - FirstClick;
            double phase = t < 0 ? 1 : t % ClickInterval / ClickInterval;
            float grow = (float)Math.Pow(1 - phase, 3);
            pulse.SizeDelta = pulseSize * (1f + 0.35f * grow);
        }
    }

    // A press of the primary pointer counts unless it lands on a button (Done).
    private bool PointerTap(InputState input)
    {
        if (input.TouchCount == 0 || input.GetTouch(0).Phase != TouchPhase.Began) return false;
        var hit = Runtime.Ui.HitTest(input.GetTouch(0).Position);
        return hit?.SceneObject.GetComponentInParent<Button>() is null;
    }

    private void StartClick()
    {
        if (click is null) return;
        click.Clip = s_track ??= ClickTrack();
        Runtime.Audio.SongClock.Source = click;
        click.Volume = 1f;
        click.Play();
        // Start ahead by the output's delay, so the first click heard is at the clock's start.
        click.Seek(Runtime.Audio.SongClock.LeadSeconds);
    }

    private void Refresh()
    {
        if (countText is not null)
            countText.Value = _taps.Count < TapCalibration.MinTaps
                ? $"TAPS {_taps.Count} / {TapCalibration.MinTaps}"
                : $"TAPS {_taps.Count}";
        if (offsetText is not null)
            offsetText.Value = _taps.Median is null
                ? $"OFFSET {AudioOffset.Format(AudioOffset.Read(Runtime.Store))}"
                : $"OFFSET SET: {AudioOffset.Format(AudioOffset.Read(Runtime.Store))}";
    }

    /// <summary>A minute of clicks, one every half second from 0.5 s, every fourth higher.</summary>
    public static AudioClip ClickTrack()
    {
        int rate = AudioSystem.SampleRate;
        var samples = new float[(int)(TrackSeconds * rate)];
        int length = rate * 25 / 1000;
        for (int k = 0; FirstClick + k * ClickInterval < TrackSeconds - 0.1; k++)
        {
            int start = (int)Math.Round((FirstClick + k * ClickInterval) * rate);
            double hz = k % 4 == 0 ? 2200 : 1500;
            for (int i = 0; i < length && start + i < samples.Length; i++)
            {
                double t = i / (double)rate;
                samples[start + i] = (float)(0.7 * Math.Exp(-t * 220) * Math.Sin(2 * Math.PI * hz * t));
            }
        }
        return new AudioClip("calibration clicks", 1, rate, samples);
    }
}
