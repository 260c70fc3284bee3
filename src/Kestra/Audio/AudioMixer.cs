using Kestra.Platform;

namespace Kestra.Audio;

/// <summary>
/// Groups that sources route to, each with its volume exposed as a float parameter by name
/// ("MusicVolume"), linear 0..1. Every mixer starts with a "Master" group ("MasterVolume") that the
/// other groups feed by default.
/// </summary>
public sealed class AudioMixer
{
    readonly List<MixerGroup> _groups = new();
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name ?? "Mixer";
        Master = new MixerGroup(this, "Master", "MasterVolume", null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public MixerGroup Master { get; }
    public IReadOnlyList<MixerGroup> Groups => _groups;

    public IEnumerable<string> ExposedParameters => _groups.Select(g => g.VolumeParameter);

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null), its volume exposed as <paramref name="volumeParameter"/> (name + "Volume" when null).</summary>
    public MixerGroup AddGroup(string name, string? volumeParameter = null, MixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = FindGroup(name);
        if (existing != null)
        {
            Log.Warning("AudioMixer '" + Name + "': group '" + name + "' already exists");
            return existing;
        }
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        string parameter = string.IsNullOrEmpty(volumeParameter) ? name + "Volume" : volumeParameter;
        if (FindByParameter(parameter) != null) throw new ArgumentException("parameter '" + parameter + "' is already exposed", nameof(volumeParameter));
        var g = new MixerGroup(this, name, parameter, parent);
        _groups.Add(g);
        return g;
    }

    public MixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter (clamped to 0..1). Answers false, with a warning once per name, for a parameter the mixer does not expose or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        var g = FindByParameter(name);
        if (g == null)
        {
            WarnOnce(name, "no exposed parameter '" + name + "'");
            return false;
        }
        if (!float.IsFinite(value))
        {
            WarnOnce(name + "#nan", "parameter '" + name + "' cannot be set to " + value);
            return false;
        }
        g.Volume = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        var g = FindByParameter(name);
        value = g?.Volume ?? 0f;
        return g != null;
    }

    MixerGroup? FindByParameter(string? name)
    {
        if (name == null) return null;
        foreach (var g in _groups) if (g.VolumeParameter == name) return g;
        return null;
    }

    void WarnOnce(string key, string text)
    {
        if (_warned.Add(key)) Log.Warning("AudioMixer '" + Name + "': " + text);
    }

    public override string ToString() => Name;
}
