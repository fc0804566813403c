namespace Floatline.Platform.Audio;

/// <summary>
/// An output group of a mixer ("Music", "Sound"): sources that output to it are scaled by its volume and by
/// the volumes of the groups above it.
/// </summary>
public sealed class AudioMixerGroup
{
    /// <summary>Volume at or below which a group is silent.</summary>
    public const float SilenceDb = -80f;

    /// <summary>Loudest volume a group accepts.</summary>
    public const float MaxDb = 20f;

    private float _volumeDb;

    /// <summary>A group of its own, outside any mixer.</summary>
    public AudioMixerGroup(string name) : this(name, null, null)
    {
    }

    internal AudioMixerGroup(string name, AudioMixer? mixer, AudioMixerGroup? parent)
    {
        Name = name;
        Mixer = mixer;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The mixer this group belongs to, if any.</summary>
    public AudioMixer? Mixer { get; }

    /// <summary>The group this one feeds into; none for a mixer's master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Group volume in decibels, kept within −80 (silence) .. +20.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? 0f : Math.Clamp(value, SilenceDb, MaxDb);
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g._volumeDb <= SilenceDb) return 0f;
                gain *= DecibelsToGain(g._volumeDb);
            }
            return gain;
        }
    }

    /// <summary>10^(dB/20), with −80 dB and below as exactly 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => Mixer is null ? Name : $"{Mixer.Name}/{Name}";
}
