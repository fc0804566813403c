namespace Floatline.Platform.Audio;

/// <summary>The software mixer: every playing source mixed into float frames for the output device.</summary>
public sealed class AudioSystem
{
    private readonly Runtime _runtime;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    public const int SampleRate = 44100;

    internal void Update() { _ = _runtime; }
}
