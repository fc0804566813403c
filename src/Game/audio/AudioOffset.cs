using Floatline.Platform;
using Floatline.Platform.Storage;

namespace Floatline.Game.Audio;

/// <summary>
/// The player's audio offset: milliseconds by which the music reaches the player later than the sound
/// device's buffers tell (a wireless headset needs a lot), kept under its own key and handed to the song
/// clock, so the ride, the world's pulses and every effect that follows the music move together.
/// </summary>
public static class AudioOffset
{
    public const string Key = Core.ProgressKeys.AudioOffsetMs;
    public const int MinMs = -500, MaxMs = 500, StepMs = 5;

    /// <summary>The stored offset (0 when none), on the 5 ms grid and within range.</summary>
    public static int Read(IKeyValueStore store) => Snap(new Core.Progress(store).AudioOffsetMs);

    /// <summary>The nearest allowed offset: a multiple of 5 ms within −500..+500.</summary>
    public static int Snap(double ms)
    {
        if (!double.IsFinite(ms)) return 0;
        double clamped = Math.Clamp(ms, MinMs, MaxMs);
        return (int)(Math.Round(clamped / StepMs, MidpointRounding.AwayFromZero) * StepMs);
    }

    /// <summary>Stores <paramref name="ms"/> (snapped) and applies it to the song clock; returns what was stored.</summary>
    public static int Set(Runtime runtime, double ms)
    {
        int value = Snap(ms);
        Core.Progress.Of(runtime).AudioOffsetMs = value;
        runtime.Audio.SongClock.OffsetSeconds = value / 1000.0;
        return value;
    }

    /// <summary>Hands the stored offset to the song clock (at start-up).</summary>
    public static void Apply(Runtime runtime) => runtime.Audio.SongClock.OffsetSeconds = Read(runtime.Store) / 1000.0;

    /// <summary>"+35 ms", "-120 ms", "0 ms".</summary>
    public static string Format(int ms) => ms switch
    {
        > 0 => $"+{ms} ms",
        < 0 => $"{ms} ms",
        _ => "0 ms",
    };
}
