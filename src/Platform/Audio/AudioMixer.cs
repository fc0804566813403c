namespace Floatline.Platform.Audio;

/// <summary>
/// A tree of output groups under one master group, with named float parameters exposed for the game to set.
/// Every mixer exposes "volume": the master group's volume in decibels (0 = unchanged, −80 = silence).
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The name of the parameter every mixer exposes for its master volume.</summary>
    public const string VolumeParameter = "volume";

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposedVolumes = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup("Master", this, null);
        _groups.Add(Master);
        _exposedVolumes[VolumeParameter] = Master;
    }

    public string Name { get; }

    /// <summary>The group every other group of this mixer feeds into.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, master first, then in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group feeding into <paramref name="parent"/> (the master when none is given).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.Mixer != this)
            throw new ArgumentException($"Group '{parent}' is not part of mixer '{Name}'.", nameof(parent));
        if (FindGroup(name) is not null)
            throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        var group = new AudioMixerGroup(name, this, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Exposes the volume of <paramref name="group"/> under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException($"Group '{group}' is not part of mixer '{Name}'.", nameof(group));
        _exposedVolumes[parameter] = group;
    }

    /// <summary>Sets an exposed parameter (decibels for volumes). False, and nothing changes, for a name not exposed.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposedVolumes.TryGetValue(parameter, out var group)) return false;
        group.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed parameter. False, with 0, for a name not exposed.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (_exposedVolumes.TryGetValue(parameter, out var group))
        {
            value = group.VolumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    public override string ToString() => Name;
}
