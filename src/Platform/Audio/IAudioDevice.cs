namespace Floatline.Platform.Audio;

/// <summary>
/// What a sound device tells the mixer about itself once it is attached (<see cref="AudioSystem.AttachDevice"/>).
/// The device pulls frames with <see cref="AudioSystem.ReadOutput(Span{float}, double)"/> from its own thread,
/// stamping each read with <see cref="Now"/>.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Seconds on the steady clock the device stamps its reads with. Read from the main thread too.</summary>
    double Now { get; }

    /// <summary>
    /// Frames the device still holds right after a read before the first of them is heard: its own buffer,
    /// estimated from its buffer sizes. Zero until the device knows.
    /// </summary>
    int LatencyFrames { get; }
}
