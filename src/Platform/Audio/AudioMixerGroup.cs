namespace Floatline.Platform.Audio;

/// <summary>An output group of the mixer ("Music", "Sound") with an exposed "volume" in decibels.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name) => Name = name;

    public string Name { get; }

    /// <summary>Group volume in decibels; −80 dB is silence.</summary>
    public float VolumeDb { get; set; }
}
